using QMDefine;
using QMPopup;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Dungeon;

/// <summary>The six timed buffs of a normal dungeon: countdown on real time, labels and expiry.</summary>
public sealed partial class DungeonObject
{
    public const string BuffOffText = "OFF";

    private readonly LabelText[] _buffTimes = [new(), new(), new(), new(), new(), new()];
    private readonly LabelText[] _buffLevels = [new(), new(), new(), new()];

    /// <summary>The level labels in their order: gold, party experience, game speed, attack.</summary>
    private static readonly BuffType[] s_levelBuffs = [BuffType.GoldAcc, BuffType.PartyExpAcc, BuffType.GameSpeed, BuffType.AttUp];

    /// <summary>Counts the run's active buffs down by one frame of real time, redraws their time on screen and ends the expired ones.</summary>
    public void BuffUpdate()
    {
        if (!DM.vBuffData.TryGetValue(mDungeonType, out var buffs))
        {
            return;
        }
        var real = World.Clock.DeltaTime;
        var viewed = DM.mNowViewDungeon == mDungeonType;
        for (var t = BuffType.AutoGetBox; t < BuffType.Max; t++)
        {
            if (!buffs.TryGetValue(t, out var b) || !b.bUseFlag)
            {
                continue;
            }
            var k = (int)t;
            if (t == BuffType.AutoGetBox && !DM.mAutoGetFlag)
            {
                // the gift-box buff holds its time while the switch is off
                ShowGiftBoxOff();
            }
            else
            {
                Vornish.Game.Features.Dungeons.Dungeons.CountDownBuff(b, real);
                if (viewed)
                {
                    var seconds = (int)(Math.Max(0, b.longTime) % 60);
                    if (seconds != backupSeconds[k])
                    {
                        BuffTime(k).Time(b.longTime);
                        backupSeconds[k] = seconds;
                    }
                }
                else
                {
                    // off screen the label is not kept: it is written afresh when the run is shown
                    // again, even where the seconds happen to match what it last showed
                    backupSeconds[k] = -1;
                }
            }
            if (b.longTime <= 0)
            {
                // a monster that fell in this frame fell while the buff held: it is paid now, with it
                SettleKill();
                b.bUseFlag = false;
                // a buff bought again later (the shop sells whole minutes) draws its time at once
                backupSeconds[k] = -1;
                ShowBuffIcon(t, false);
                DM.BuffActiveCountRefresh();
                BuffAccCountLabelRefresh();
                DPSRefresh();
            }
        }
    }

    /// <summary>"OFF" on the gift-box buff's label; its time is written again once the switch is on.</summary>
    private void ShowGiftBoxOff()
    {
        BuffTime(0).Text(BuffOffText);
        backupSeconds[0] = -1;
    }

    private LabelText BuffTime(int k)
    {
        var text = _buffTimes[k];
        text.Label = BuffTimeLabels[k];
        return text;
    }

    /// <summary>Shows or hides a buff's icon on this run.</summary>
    public void ShowBuffIcon(BuffType buff, bool shown)
    {
        var k = (int)buff;
        if ((uint)k < (uint)BuffObjects.Length)
        {
            BuffObjects[k]?.SetActive(shown);
        }
    }

    /// <summary>The four level labels: "LV.{0}" with the run's counted buffs, shown while their buff is active.</summary>
    public void BuffAccCountLabelRefresh()
    {
        var count = (uint)mDungeonType < (uint)DM.sBuffAccCount.Length ? DM.sBuffAccCount[(int)mDungeonType] : 0;
        for (var i = 0; i < BuffLevelLabels.Length; i++)
        {
            if (BuffLevelLabels[i] is not { } label)
            {
                continue;
            }
            var active = DM.IsBuffActive(mDungeonType, s_levelBuffs[i]);
            label.Object.SetActive(active);
            if (active)
            {
                _buffLevels[i].Label = label;
                _buffLevels[i].Affixed("LV.", count);
            }
        }
    }

    /// <summary>The buff help button: a text box with "BuffGuideText".</summary>
    public void CLickBuffGuide() =>
        PopupManager.instance.CreateTextPopup(TextManager.GetText("BuffGuideText"), false, PopupAddType.Overlap);
}
