using QMDefine;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Features.Store;
using Vornish.Game.Framework.Widgets;

namespace QMPopup;

/// <summary>
/// The earlier hub of the free rewards: six rows (the magic-stone, gamble, gold, hammer and ticket
/// factories and the magic-stone video), each with its state and a badge while it is ready, and
/// the offerwall. Nothing in the game opens it now; it is the way into the factories.
/// </summary>
[ScenePopup(PopupType.OfferwallPopup)]
public sealed partial class OfferwallPopup : FreeFactoryPopupBase, ISettingPopup
{
    public const int RowCount = 6;

    /// <summary>The magic stones of the magic-stone video.</summary>
    public const int MagicVideoReward = Common.FreeMagicStoneVideoADRewardValue;

    public QMLabel?[] ButtonCommentLabels = new QMLabel?[RowCount];
    public SceneObject?[] ButtonNotiSprites = new SceneObject?[RowCount];
    public Grid? mGrid;
    public ScrollView? mScrollView;
    public Widget?[] ButtonWidgets = new Widget?[RowCount];

    /// <summary>The seconds digit each row showed last.</summary>
    public int[] FactoryBackup = new int[RowCount];

    public bool GetPossible1Flag, GetPossible2Flag, GetPossible3Flag, GetPossible4Flag, GetPossible5Flag, GetPossible6Flag;

    /// <summary>The free reward of row <paramref name="i"/> (0 to 5).</summary>
    public static FreeReward Row(DataManager dm, int i)
    {
        var free = dm.Store.Free.Value;
        return i switch
        {
            0 => free.MagicStone, 1 => free.Gamble, 2 => free.Gold, 3 => free.Hammer, 4 => free.Ticket, _ => free.MagicVideo,
        };
    }

    private float _startY;

    public override void InitializePopup()
    {
        base.InitializePopup();
        _startY = mScrollView?.Object.LocalPosition.Y ?? 0;
    }

    public override void EnablePopup()
    {
        if (mScrollView is not null)
        {
            LayoutKit.StackPanels(m_Panel, mScrollView.Panel);
        }
    }

    public void Setting()
    {
        for (var i = 0; i < RowCount; i++)
        {
            SetFlag(i, false);
        }
        mGrid?.Reposition();
        if (mScrollView is { } view)
        {
            // back at the list's start, with no motion left
            view.Momentum = System.Numerics.Vector3.Zero;
            view.DisableSpring();
            view.MoveLocal(new System.Numerics.Vector2(0, _startY - view.Object.LocalPosition.Y));
            view.MarkBoundsDirty();
        }
        var dm = DataManager.instance;
        var now = QMTime.Time;
        for (var i = 0; i < RowCount; i++)
        {
            var remaining = Row(dm, i).Remaining(now);
            WriteRow(i, dm, remaining);
            FactoryBackup[i] = remaining.Seconds;
        }
    }

    public override void UpdatePopup()
    {
        var dm = DataManager.instance;
        var now = QMTime.Time;
        for (var i = 0; i < RowCount; i++)
        {
            var counter = Row(dm, i);
            if (!counter.NoneLeft)
            {
                // uses back (midnight): the day's last use says so again when it comes
                SetFlag(i, false);
                var remaining = counter.Remaining(now);
                if (remaining.Seconds != FactoryBackup[i])
                {
                    FactoryBackup[i] = remaining.Seconds;
                    WriteRow(i, dm, remaining);
                }
            }
            else if (!Flag(i))
            {
                WriteRow(i, dm, TimeSpan.Zero);
            }
        }
    }

    private void WriteRow(int i, DataManager dm, TimeSpan remaining)
    {
        var counter = Row(dm, i);
        string text;
        var ready = false;
        if (counter.NoneLeft)
        {
            text = TextManager.Format("FactoryReward3Text", counter.DailyMax);
            SetFlag(i, true);
        }
        else if (remaining <= TimeSpan.Zero)
        {
            text = TextManager.Format("FactoryReward2Text", counter.DailyMax);
            ready = true;
        }
        else
        {
            text = TextManager.Format("FactoryReward1Text", counter.DailyMax, TimeText.Countdown(remaining.TotalSeconds));
        }
        ButtonCommentLabels[i]?.ForceText(text);
        ButtonNotiSprites[i]?.SetActive(ready);
    }

    private bool Flag(int i) => i switch
    {
        0 => GetPossible1Flag, 1 => GetPossible2Flag, 2 => GetPossible3Flag, 3 => GetPossible4Flag, 4 => GetPossible5Flag, _ => GetPossible6Flag,
    };

    private void SetFlag(int i, bool v)
    {
        switch (i)
        {
            case 0: GetPossible1Flag = v; break;
            case 1: GetPossible2Flag = v; break;
            case 2: GetPossible3Flag = v; break;
            case 3: GetPossible4Flag = v; break;
            case 4: GetPossible5Flag = v; break;
            default: GetPossible6Flag = v; break;
        }
    }

    // ---- rows --------------------------------------------------------------------------------------

    public void ClickOfferwall1() => OpenFactory(FreeFactoryType.MagicStone);

    public void ClickOfferwall2() => OpenFactory(FreeFactoryType.Gamble);

    public void ClickOfferwall3() => OpenFactory(FreeFactoryType.Gold);

    public void ClickOfferwall4() => PopupManager.Open<FreeHammerFactoryPopup>(PopupType.FreeHammerFactoryPopup)?.Setting();

    public void ClickOfferwall5() => OpenFactory(FreeFactoryType.Ticket);

    private static void OpenFactory(FreeFactoryType type) => PopupManager.Open<FreeFactoryPopup>(PopupType.FreeFactoryPopup)?.Setting(type);

    /// <summary>The magic-stone video's question, while a view is left and its wait is over.</summary>
    public void ClickOfferwall6()
    {
        if (!DataManager.instance.Store.Free.Value.MagicVideo.Ready(QMTime.Time))
        {
            return;
        }
        PopupManager.instance.CreatePopup<SelectPopup>(PopupType.SelectPopup)?.Setting(
            TextManager.GetText("BonusGetText"), TextManager.GetText("LittleADMagicStoneRewardText"), false, BonusYes, BonusNo, true);
    }

    /// <summary>This hub never started its video: the question only closes.</summary>
    public void BonusYes() => PopupManager.instance.CloseSelectPopup(PopupType.SelectPopup);

    public void BonusNo() => PopupManager.instance.CloseSelectPopup(PopupType.SelectPopup);

    public void ClickOfferwall7() => QMAds.instance.ShowOfferwall();

    /// <summary>The magic-stone video's result: ten magic stones for a finished one while a view is left.</summary>
    public void OnAdsShowResultCallBack(bool finished)
    {
        if (!finished || !DataManager.instance.Store.TakeMagicVideoReward(QMTime.Time))
        {
            return;
        }
        PopupManager.instance.CloseSelectPopup(PopupType.SelectPopup);
        PopupManager.instance.CreateTextPopup(TextManager.Format("GetMagicStoneText", MagicVideoReward), false, PopupAddType.Overlap);
        Setting();
    }

}
