using QMDefine;
using QMPopup;
using QMStruct;
using Vornish.Game.Dungeon;
using Vornish.Game.Equipment;
using Vornish.Game.Tests.Town;

namespace Vornish.Game.Tests.Dungeon;

/// <summary>
/// The skills a player sets off by tapping a weapon's card in the first dungeon, with the skill rows
/// the game ships: what each strike deals once its use effect has played.
/// </summary>
public sealed class SkillStrikeFlowTests
{
    private const int Attack = 10_000;

    /// <summary>The game screen with slot 0 of the first dungeon holding a weapon whose active skill is the shipped row of <paramref name="type"/>.</summary>
    private static (GameWorld G, Finger Finger, DungeonObject Run, UniversalObject Weapon, float Ability) Armed(SkillType type)
    {
        UniversalObject? weapon = null;
        var ability = 0f;
        var g = DungeonScreen.World(dm =>
        {
            var row = dm.mSkillData!.mSkillData.First(r => r.mSkillType == type);
            ability = row.mAbilityPercent.Min;
            var skill = new SkillItem { nSkillIndex = row.mIndex, mLevel = 1, mAbility = ability, mCoolTime = row.mCoolTime, mSkillInfo = row };
            // its ordinary attacks come long after the skill is ready
            weapon = DungeonRig.Weapon(dm, Attack, Attack, speed: 1000f, active: skill);
            DungeonRig.Equip(dm, DungeonType.NormalDungeon1, 0, weapon);
            dm.vHeroList[0].nAttackValue = 0;
            dm.SynchronizationItem();
        });
        var finger = new Finger(g.World, () => g.Step());
        g.Step();
        var run = g.Dm.Run(DungeonType.NormalDungeon1)!;
        // a monster that outlives the test, without defence or evasion
        var m = run.mMonsterData;
        m.HP = m.MaxHP = 1_000_000_000_000;
        m.Def = m.Dex = 0;
        m.AttributeType = AttributeType.Neutral;
        return (g, finger, run, weapon!, ability);
    }

    /// <summary>Waits for the skill to be ready, taps the weapon's card and lets the use effect play out.</summary>
    private static long TapSkill(GameWorld g, Finger finger, DungeonObject run)
    {
        g.Run(run.SkillCoolTime[0] + 1f, dt: 0.25f);
        Assert.Equal(SkillUseState.Ready, run.mSkillUseState[0]);
        var before = run.mDamageScore[0];
        finger.Tap(run.mDungeonEquipObjects[0].mUBackgroundButton!.Object);
        Assert.NotEqual(SkillUseState.Ready, run.mSkillUseState[0]);
        g.Run(2f, dt: 0.1f);
        return run.mDamageScore[0] - before;
    }

    [Theory]
    [InlineData(SkillType.Active_MonsterAttSpecial1_1)]
    [InlineData(SkillType.Active_MonsterAttSpecial3_1)]
    [InlineData(SkillType.Active_MonsterAttSpecial3_2)]
    [InlineData(SkillType.Active_MonsterAttSpecial3_3)]
    public void A_tapped_strike_deals_its_percent_of_the_attack_also_when_the_party_strikes(SkillType type)
    {
        var (g, finger, run, _, ability) = Armed(type);
        using (g)
        {
            var dealt = TapSkill(g, finger, run);
            // the party level's percent comes on top of the weapon's attack
            var strike = ability / 100f * Attack;
            Assert.InRange(dealt, (long)strike, (long)(strike * 1.02f) + 1);
        }
    }

    [Theory]
    [InlineData(SkillType.Active_MonsterAttSpecial2_1)]
    [InlineData(SkillType.Active_MonsterAttSpecial2_2)]
    [InlineData(SkillType.Active_MonsterAttSpecial2_3)]
    public void A_tapped_slash_stuns_the_monster_for_its_seconds_and_then_it_breathes_and_evades_again(SkillType type)
    {
        var (g, finger, run, _, seconds) = Armed(type);
        using (g)
        {
            run.mMonsterData.Dex = 100;
            g.Run(run.SkillCoolTime[0] + 1f, dt: 0.25f);
            finger.Tap(run.mDungeonEquipObjects[0].mUBackgroundButton!.Object);
            // the use effect plays, then the slash stuns
            for (var i = 0; i < 200 && run.mSkillUseState[0] is SkillUseState.Use or SkillUseState.Effect; i++)
            {
                g.Step(0.05f);
            }
            Assert.True(run.mMonsterShockFlag);
            Assert.InRange(run.mMonsterShockTime, seconds - 0.1f, seconds);
            // past the slash's own pop, the stunned picture holds still
            var picture = run.mMonsterTrans!;
            g.Run(0.3f, dt: 0.05f);
            var still = picture.LocalScale.Y;
            g.Run(seconds - 0.6f, dt: 0.05f);
            Assert.True(run.mMonsterShockFlag, "the stun ended early");
            Assert.Equal(still, picture.LocalScale.Y);

            g.Run(0.6f, dt: 0.05f);
            Assert.False(run.mMonsterShockFlag, $"still stunned {seconds} s after the slash");
            var breaths = new HashSet<float>();
            for (var i = 0; i < 10; i++)
            {
                g.Step(0.05f);
                breaths.Add(picture.LocalScale.Y);
            }
            Assert.True(breaths.Count > 1, "the picture does not breathe again");
            // an evasive monster makes the hits miss again
            var score = run.mDamageScore[0];
            for (var i = 0; i < 20; i++)
            {
                run.Attack(0, false, SkillType.None);
            }
            Assert.Equal(score, run.mDamageScore[0]);
        }
    }

    [Fact]
    public void A_strike_series_holds_while_the_battle_waits_for_the_sign_in_after_a_minimise()
    {
        var (g, finger, run, _, _) = Armed(SkillType.Active_MonsterAttSpecial1_3);
        using (g)
        {
            g.Run(run.SkillCoolTime[0] + 1f, dt: 0.25f);
            finger.Tap(run.mDungeonEquipObjects[0].mUBackgroundButton!.Object);
            // the use effect, then the first strikes of the ten
            g.Run(1.9f, dt: 0.05f);
            Assert.True(run.IsSeriesRunning(0));
            var struck = run.mDamageScore[0];
            Assert.True(struck > 0);

            // minimised and restored without a connection: the battle waits for the sign-in
            g.World.SetPaused(true);
            g.Time.Advance(5);
            g.World.SetPaused(false);
            g.Run(3f, dt: 0.05f);
            Assert.True(g.Dm.mBackgroundCheck);
            Assert.Equal(struck, run.mDamageScore[0]);
            Assert.True(run.IsSeriesRunning(0));
        }
    }

    [Fact]
    public void A_weapon_put_in_over_a_skill_in_force_starts_cooling_and_its_skill_counts_only_when_used()
    {
        UniversalObject? second = null;
        var g = new GameWorld(dm =>
        {
            DungeonTemplates.Register(dm.World);
            var first = DungeonRig.Weapon(dm, 100, 100, speed: 1f,
                active: DungeonRig.Skill(SkillType.Active_AttUp, 50, retain: 30, cool: 5, target: SkillTargetType.Multi));
            DungeonRig.Equip(dm, DungeonType.NormalDungeon1, 0, first);
            second = DungeonRig.Weapon(dm, 100, 100, speed: 1f,
                active: DungeonRig.Skill(SkillType.Active_AttUp, 80, retain: 30, cool: 20, target: SkillTargetType.Multi));
            dm.vInventoryItemList.Add(second);
            dm.SynchronizationItem();
        });
        using (g)
        {
            PopupManager.instance.CloseAllPopup();
            var finger = new Finger(g.World, () => g.Step());
            g.Step();
            var run = g.Dm.Run(DungeonType.NormalDungeon1)!;
            var hud = g.Gm.mDungeonBlock!.mBottomDPSLabel!;
            g.Run(6f, dt: 0.25f);
            finger.Tap(run.mDungeonEquipObjects[0].mUBackgroundButton!.Object);
            g.Run(2f, dt: 0.1f);
            Assert.Equal(SkillUseState.Using, run.mSkillUseState[0]);
            Assert.Equal(5000f, run.mSkillBuffAttUp);

            // the second weapon into slot 0 through the inventory panel, while the first's skill is in force
            finger.Tap(g.Gm.Object.FindDescendant("InventoryTab")!);
            g.Run(0.5f, dt: 1f / 60f);
            finger.Tap(g.Gm.vInventoryCell[0].EquipmentObjects[0]!.mUBackgroundButton!.Object);
            g.Run(0.5f, dt: 1f / 60f);
            finger.TapLabelled(PopupManager.instance.GetPopup<InventoryItemPopup>(PopupType.InventoryItemPopup)!.Object,
                QMTextLanguage.TextManager.GetText("WeaponUseButtonText"));
            g.Run(0.5f, dt: 1f / 60f);
            finger.Tap(g.Gm.UseInventObjects[0]!.SelectButtons[0]!);
            g.Step();
            Assert.Equal(second!.UniversalIndex, run.mDungeonData.mUseEquipIndex[0]);

            // its skill starts its cool-down: nothing of it is in force, in the hits or in the DPS shown
            Assert.Equal(SkillUseState.Waiting, run.mSkillUseState[0]);
            Assert.Equal(0f, run.mSkillBuffAttUp);
            Assert.False(run.SkillUsingSprites[0]!.Object.ActiveSelf);
            var shown = hud.Text;
            run.SkillAbilityPercentRefresh();
            run.DPSRefresh();
            Assert.Equal(hud.Text, shown);
        }
    }
}
