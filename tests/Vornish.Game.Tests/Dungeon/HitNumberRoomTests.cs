using System.Numerics;
using QMDefine;
using QMStruct;
using Vornish.Engine;
using Vornish.Game.Dungeon;
using Vornish.Game.Tests.Town;

namespace Vornish.Game.Tests.Dungeon;

/// <summary>
/// The numbers of the first dungeon's hits on the game screen, from one digit to the most a hit can
/// deal: a plain one as it rises, a critical one as it lands, a double hit's as it arcs aside. Each
/// stays on the screen and clear of the side columns' buttons.
/// </summary>
public sealed class HitNumberRoomTests : IDisposable
{
    private static readonly string[] SideControls =
    [
        "MenuBackground", "MenuArrow", "OfflineButton", "TodayRewardButton", "DailyGetButton", "DailyHammerButton",
        "AssistHideButton", "BonusGetObject", "ChallengeButtonObject",
    ];

    private readonly GameWorld _g;
    private readonly DungeonObject _run;
    private readonly UniversalObject _uo;
    private readonly List<(string Name, Vector2 Min, Vector2 Max)> _sides;

    public HitNumberRoomTests()
    {
        UniversalObject? uo = null;
        _g = DungeonScreen.World(dm =>
        {
            uo = DungeonRig.Weapon(dm, 1, 1, speed: 1000f);
            DungeonRig.Equip(dm, DungeonType.NormalDungeon1, 0, uo);
            dm.vHeroList[0].nAttackValue = 0;
            dm.SynchronizationItem();
        });
        _uo = uo!;
        _g.Step();
        _run = _g.Dm.Run(DungeonType.NormalDungeon1)!;
        var m = _run.mMonsterData;
        m.HP = m.MaxHP = long.MaxValue;
        m.Def = m.Dex = 0;
        m.AttributeType = AttributeType.Neutral;
        _run.mBossStageFlag = false;
        _sides = SideControls.Select(name =>
        {
            var o = _g.Gm.Object.FindDescendant(name) ?? throw new InvalidOperationException("no " + name);
            var (min, max) = Finger.ScreenRect(o);
            return (name, min, max);
        }).ToList();
    }

    public void Dispose() => _g.Dispose();

    /// <summary>Hits of 1, 12, 123 ... digits, up to the most 64 bits hold.</summary>
    public static TheoryData<bool, bool> Kinds => new() { { false, false }, { true, false }, { false, true } };

    private static IEnumerable<long> Attacks()
    {
        var v = 1L;
        for (var digits = 1; digits < 19; digits++)
        {
            yield return v;
            v = v * 10 + (digits + 1) % 10;
        }
        // with the party level's percent on top, the most a hit deals
        yield return long.MaxValue / 2;
    }

    // the laid-out text of a label on the screen, in reference pixels
    private static (Vector2 Min, Vector2 Max) TextRect(Label label)
    {
        var size = label.PrintedSize;
        var centre = label.LocalRect.Center;
        var m = label.Object.WorldMatrix;
        Vector2[] corners = [centre - size / 2, centre + size / 2, centre + new Vector2(size.X, -size.Y) / 2, centre + new Vector2(-size.X, size.Y) / 2];
        var screen = corners.Select(c => Vector2.Transform(c, m) / InputState.WorldUnitsPerPixel).ToList();
        return (new(screen.Min(c => c.X), screen.Min(c => c.Y)), new(screen.Max(c => c.X), screen.Max(c => c.Y)));
    }

    private void AssertInRoom(Label label, string when)
    {
        var (min, max) = TextRect(label);
        var at = $"'{label.Text}' {when}, drawn from x {min.X:0} to {max.X:0}, y {min.Y:0} to {max.Y:0}";
        Assert.True(min.X >= -InputState.ReferenceWidth / 2f && max.X <= InputState.ReferenceWidth / 2f, $"{at}: past the window's edge");
        foreach (var (name, sMin, sMax) in _sides)
        {
            var apart = max.X <= sMin.X || min.X >= sMax.X || max.Y <= sMin.Y || min.Y >= sMax.Y;
            Assert.True(apart, $"{at}: over {name} ({sMin.X:0}..{sMax.X:0}, {sMin.Y:0}..{sMax.Y:0})");
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_number_a_hit_can_show_stays_in_the_window_and_clear_of_the_side_buttons(bool critical, bool twice)
    {
        var shown = new HashSet<int>();
        foreach (var attack in Attacks())
        {
            _uo.mFixAttack = new lMiniMax(attack, attack);
            // a double hit every time, or never
            _run.mSkillDoubleAttack = twice ? 10_000 : 0;
            _run.mSkillTripleAttack = 0;
            _run.Attack(0, critical, SkillType.None);
            Label label;
            if (twice)
            {
                var pool = _g.Dm.mMoveDamageEffectStorage!;
                label = pool.GetStorageObject(pool.nNowIndex).mDamageLabel!;
            }
            else
            {
                var pool = critical ? _g.Dm.mCriticalDamageEffectStoreage! : _g.Dm.mDamageEffectStoreage!;
                label = pool.GetStorageObject(pool.nNowIndex).mDamageLabel!;
            }
            shown.Add(label.Text.Count(char.IsAsciiDigit));
            // from its first frame (a critical one at its largest) while it shows clearly (a double
            // hit's fades out as its arc ends over the top bar's row)
            for (var t = 0; t < 14; t++)
            {
                _g.Step(0.05f);
                if (label.Object.ActiveInHierarchy && label.FinalAlpha >= 0.5f)
                {
                    AssertInRoom(label, $"at {0.05f * (t + 1):0.00} s");
                }
            }
        }
        Assert.Equal(Enumerable.Range(1, 19), shown.Order());
    }
}
