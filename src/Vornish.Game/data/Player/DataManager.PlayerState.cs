using System.Numerics;
using QMDefine;
using QMModel;
using Vornish.Game.Framework.Scene;

namespace Vornish.Game.Data;

/// <summary>The player state as the UI kit sees it: each member passes to the field or rule of the same meaning.</summary>
public partial class DataManager : IPlayerState
{
    QMCountryCode IPlayerState.Language { get => m_eCountryCode; set => m_eCountryCode = value; }

    bool IPlayerState.TouchBlocked => mTouchBlockFlag;

    Vector2 IPlayerState.ScreenSize => ScreenSize;

    string IPlayerState.UniqueID => UniqueID;

    string IPlayerState.PushToken { set => mToken = value; }

    string IPlayerState.ServerToken => mServerConfirmToken;

    SceneType IPlayerState.SceneState { get => mSceneState; set => mSceneState = value; }

    IRewardButtons? IPlayerState.RewardButtons => WorldServices.Find<IRewardButtons>();

    void IPlayerState.GiveOfferwallStones(int stones) => Store.GiveOfferwallStones(stones);

    void IPlayerState.TodayRewardReady()
    {
        mTodayRewardFlag = true;
        mCouponPopupTodayRewardUseFlag = true;
    }
}
