using System.Text;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Dungeon;

/// <summary>The banner that shows a boss's weapon drop for 2 s with a short animation.</summary>
public sealed partial class GetItemObject : Component, IGetItemBanner
{
    public const float ShowTime = 2f;

    public TweenScale? mBackgroundTS;
    public TweenPosition? mBackgroundTP;
    public TweenRotation? WeaponSpriteTR;
    public TweenAlpha? mEnjoyLabelTA;
    public TweenColor? mWeaponSpriteTC;
    public Sprite? BasicRect;
    public Sprite? WeaponSprite;
    public QMLabel? mEnjoyLabel;
    public DataManager? DM;
    public StringBuilder? DisassembleSB;
    public float completeTime;

    protected override void Awake() => DM = DataManager.instance;

    /// <summary>Shows the banner for the owned weapon with that unique index; a new call restarts the 2 s.</summary>
    public void PlayGetItem(int WeaponIndex)
    {
        DM ??= DataManager.instance;
        var weapon = DM.GetInventoryItem(WeaponIndex);
        if (weapon is null)
        {
            // no such weapon (sold meanwhile): nothing to show
            return;
        }
        if (WeaponSprite is not null)
        {
            WeaponSprite.SpriteName = weapon.SpriteName;
            if (BasicRect is not null)
            {
                Util.PerfectRectSetting(BasicRect, WeaponSprite, 0.1f);
            }
        }
        Object.SetActive(true);
        Restart(mBackgroundTS);
        Restart(mBackgroundTP);
        Restart(WeaponSpriteTR);
        Restart(mEnjoyLabelTA);
        Restart(mWeaponSpriteTC);
        completeTime = 0;
    }

    private static void Restart(Tweener? t)
    {
        if (t is null)
        {
            return;
        }
        t.PlayForward();
        t.ResetToBeginning();
    }

    protected override void Update()
    {
        completeTime += World.Clock.DeltaTime;
        if (completeTime >= ShowTime)
        {
            Object.SetActive(false);
        }
    }
}
