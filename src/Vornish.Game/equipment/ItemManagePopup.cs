/*
 * Lets the player set what becomes of new weapons by star count, and shows the service time left.
 * The choices are int flags kept on DataManager, not copied here: a tap writes its flag by
 * reference, then Refresh redraws every box from the flags. InitializePopup must run before
 * Setting, because it fetches the DataManager that the drawing and the taps read. From then on
 * LateUpdatePopup follows the countdown, with secBackup and refreshFlag telling it when a redraw
 * is due.
 */
using QMDefine;
using QMPopup;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Equipment;

/// <summary>
/// The automatic item management's choices and remaining time: per star count, whether new
/// sale-only weapons are sold, whether new disassembly-only weapons are disassembled, and what
/// happens to new weapons that allow both. The choices change only while the service is on.
/// </summary>
[ScenePopup(PopupType.ItemManagePopup)]
public sealed partial class ItemManagePopup : PopupBase, ISettingPopup
{
    public const string OnSprite = "ui_main_75";
    /// <summary>
    /// The layout creates each box with this sprite, so a box looks unchosen until the first
    /// Refresh.
    /// </summary>
    public const string OffSprite = "ui_main_74";

    /// <summary>
    /// In this array and the next, index 0 to 2 means one to three stars; in the NormalStar arrays
    /// the index is the choice itself.
    /// </summary>
    public Sprite[] SpeicalGoldSwordSprite = [];
    public Sprite[] SpecialAttributeSprite = [];
    public Sprite[] NormalStar1SelectSprites = [];
    public Sprite[] NormalStar2SelectSprites = [];
    public Sprite[] NormalStar3SelectSprites = [];
    public QMLabel RemainingTimeLabel = null!;
    public DataManager DM = null!;
    public System.Text.StringBuilder stringBuilder = new();
    public QMButton CloseButton = null!;
    /// <summary>
    /// Seconds part of the time last written to the label; LateUpdatePopup compares the countdown
    /// with it.
    /// </summary>
    public int secBackup;
    /// <summary>
    /// True once an update has seen the service on, so that the first update after it goes off
    /// redraws.
    /// </summary>
    public bool refreshFlag;

    public override void InitializePopup()
    {
        WireDialog();
        DM = DataManager.instance;
        if (CloseButton is not null)
        {
            CloseButton.NoButtonFlag = true;
        }
    }

    public void Setting() => Refresh();

    /// <summary>Redraws the switches, the choices and the remaining time.</summary>
    public void Refresh()
    {
        var dm = DM;
        Mark(SpeicalGoldSwordSprite, i => Switch(GoldSwordFlags(dm), i) == 1);
        Mark(SpecialAttributeSprite, i => Switch(AttributeFlags(dm), i) == 1);
        // Box i is marked when the flag equals i, so the layout's box order (keep, sell,
        // disassemble) must agree with the numeric values of ItemManageUseType. If only one of
        // them is reordered, the mark lands on a different box from the one tapped.
        Mark(NormalStar1SelectSprites, i => dm.ItemManageStar1Flag == i);
        Mark(NormalStar2SelectSprites, i => dm.ItemManageStar2Flag == i);
        Mark(NormalStar3SelectSprites, i => dm.ItemManageStar3Flag == i);
        TimeRefresh();
        // Everything is now up to date, so an update that finds the service already off need not
        // draw it again.
        refreshFlag = false;
    }

    /// <summary>
    /// Writes both the on and the off sprite, which clears the old mark as the new one is set.
    /// Empty arrays and null entries draw nothing.
    /// </summary>
    private static void Mark(Sprite[] sprites, Func<int, bool> chosen)
    {
        for (var i = 0; i < sprites.Length; i++)
        {
            if (sprites[i] is { } s)
            {
                s.SpriteName = chosen(i) ? OnSprite : OffSprite;
            }
        }
    }

    /// <summary>
    /// Any index but 0 and 1 reads the third flag; with rows of three boxes that is index 2.
    /// </summary>
    private static int Switch((int, int, int) flags, int i) => i switch
    {
        0 => flags.Item1,
        1 => flags.Item2,
        _ => flags.Item3,
    };

    private static (int, int, int) GoldSwordFlags(DataManager dm) =>
        (dm.ItemManageGoldSwordFlag, dm.ItemManageGoldSword2Flag, dm.ItemManageGoldSword3Flag);

    private static (int, int, int) AttributeFlags(DataManager dm) =>
        (dm.ItemManageAttributeFlag, dm.ItemManageAttribute2Flag, dm.ItemManageAttribute3Flag);

    /// <summary>The time label: "WaitTimeText", two spaces, the time left (00:00 while the service is off).</summary>
    private void TimeRefresh()
    {
        // With the service off the label shows zero, whatever remaining time DataManager holds.
        var left = DM.ItemManageUseFlag ? DM.ItemManageRemainingLongTime : 0;
        stringBuilder.Clear();
        stringBuilder.Append(TextManager.GetText("WaitTimeText")).Append("  ").Append(TimeText.Countdown(left));
        RemainingTimeLabel?.ForceText(stringBuilder.ToString());
        // Taken from the same value as the text, so the next comparison is against what the label
        // really shows.
        secBackup = TimeText.SecondsPart(left);
    }

    /// <summary>The time label follows the countdown; when the service ends while open, everything is redrawn once.</summary>
    public override void LateUpdatePopup()
    {
        var dm = DM;
        if (dm.ItemManageUseFlag)
        {
            // The time is used up but the service flag is still set: everything is redrawn on each
            // update until the flag drops.
            if (dm.ItemManageRemainingLongTime <= 0)
            {
                Refresh();
            }
            else if (TimeText.SecondsPart(dm.ItemManageRemainingLongTime) != secBackup)
            {
                // Reached when the seconds part moves, say from 41 to 40, so the text is not
                // rebuilt on every frame.
                TimeRefresh();
            }
            // Must come after the Refresh above, which clears the flag; set earlier, it would be
            // lost and the redraw at the end of the service with it.
            refreshFlag = true;
        }
        else if (refreshFlag)
        {
            refreshFlag = false;
            Refresh();
        }
    }

    // ---- the switches and choices --------------------------------------------------------------

    public void ClickGoldSwordSell1() => ClickGoldSwordSell(0);

    public void ClickGoldSwordSell2() => ClickGoldSwordSell(1);

    public void ClickGoldSwordSell3() => ClickGoldSwordSell(2);

    /// <summary>Flips the sale switch of sale-only weapons of i + 1 stars.</summary>
    public void ClickGoldSwordSell(int i) =>
        FlipSwitch(i, ref DM.ItemManageGoldSwordFlag, ref DM.ItemManageGoldSword2Flag, ref DM.ItemManageGoldSword3Flag);

    public void ClickAttributeDisassamble1() => ClickAttributeDisassamble(0);

    public void ClickAttributeDisassamble2() => ClickAttributeDisassamble(1);

    public void ClickAttributeDisassamble3() => ClickAttributeDisassamble(2);

    /// <summary>Flips the disassembly switch of disassembly-only weapons of i + 1 stars.</summary>
    public void ClickAttributeDisassamble(int i) =>
        FlipSwitch(i, ref DM.ItemManageAttributeFlag, ref DM.ItemManageAttribute2Flag, ref DM.ItemManageAttribute3Flag);

    /// <summary>
    /// Takes all three flags by reference and changes the one that i picks. With the service off it
    /// returns before writing or redrawing; an i outside 0 to 2 changes no flag but still redraws.
    /// </summary>
    private void FlipSwitch(int i, ref int star1, ref int star2, ref int star3)
    {
        if (!DM.ItemManageUseFlag)
        {
            return;
        }
        switch (i)
        {
            case 0:
                star1 = Flip(star1);
                break;
            case 1:
                star2 = Flip(star2);
                break;
            case 2:
                star3 = Flip(star3);
                break;
        }
        Refresh();
    }

    /// <summary>
    /// 1 becomes 0 and any other value becomes 1, in line with Refresh, which marks a switch only
    /// at 1.
    /// </summary>
    private static int Flip(int flag) => flag == 1 ? 0 : 1;

    public void ClickNotUse1() => Star1((int)ItemManageUseType.NotUse);

    public void ClickSellUse1() => Star1((int)ItemManageUseType.Sell);

    public void ClickDisassambleUse1() => Star1((int)ItemManageUseType.Diassamble);

    public void ClickNotUse2() => Star2((int)ItemManageUseType.NotUse);

    public void ClickSellUse2() => Star2((int)ItemManageUseType.Sell);

    public void ClickDisassambleUse2() => Star2((int)ItemManageUseType.Diassamble);

    public void ClickNotUse3() => Star3((int)ItemManageUseType.NotUse);

    public void ClickSellUse3() => Star3((int)ItemManageUseType.Sell);

    public void ClickDisassambleUse3() => Star3((int)ItemManageUseType.Diassamble);

    /// <summary>What happens to new one-star weapons that can be both sold and disassembled.</summary>
    public void Star1(int index) => Choose(ref DM.ItemManageStar1Flag, index);

    public void Star2(int index) => Choose(ref DM.ItemManageStar2Flag, index);

    public void Star3(int index) => Choose(ref DM.ItemManageStar3Flag, index);

    /// <summary>
    /// The three choices of a star count share one int, so storing a new one replaces the old, and
    /// tapping the chosen box again leaves it chosen. Nothing is stored while the service is off.
    /// </summary>
    private void Choose(ref int choice, int index)
    {
        if (!DM.ItemManageUseFlag)
        {
            return;
        }
        choice = index;
        Refresh();
    }

    /// <summary>Opens the service-time shop.</summary>
    public void ClickBuyTime() => PopupManager.Open<ISettingPopup>(PopupType.ItemManageTimeBuyPopup)?.Setting();
}
