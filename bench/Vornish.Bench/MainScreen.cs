using QMDefine;
using QMPopup;
using QMStruct;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Dungeon;
using Vornish.Game.Town;

namespace Vornish.Bench;

/// <summary>
/// The main screen as a player past the tutorial sees it: the game root built as the scene builds
/// it and started by its own first frame (HUD, main loop, the five normal dungeons), each dungeon
/// with a full party of five weapons whose active skills the automatic-skill buff uses, the first
/// dungeon in view. No server: requests fail at once, as without a connection.
/// </summary>
internal static class MainScreen
{
    /// <summary>Hits that kill a monster, about: a floor a second or so for a party of five.</summary>
    public const int HitsPerKill = 10;

    /// <summary>
    /// The highest floor a party climbs to before it starts again from the first (best floor
    /// included, so that boss floors are cleared for the first time again): past it the monsters
    /// of the later dungeons have more hit points than a hit can take in the damage's range.
    /// </summary>
    public const int ClimbTop = 100;

    /// <summary>A minute of play: past the first floors, with every pool, string and glyph of a steady fight in use.</summary>
    public const int WarmUpFrames = 60 * 60;

    /// <summary>
    /// Runs <paramref name="frames"/> frames in blocks with pauses between them, so that the code
    /// they run reaches the tier it keeps in play. The runtime compiles hot code again in steps on
    /// a worker (ahead-of-time code, then an instrumented tier, then the final one), each step
    /// waiting for a pause in new compiling and a number of calls: in a game at 60 frames a second
    /// the frames' code is through within its first minute, while a headless run steps a game
    /// minute in a fifth of a second and, unpaused, measures hundreds of the game's methods still
    /// in their instrumented tier. The blocks leave the code a little less far on than the same
    /// minute stepped at 60 frames a second of real time does (see the main-screen probe).
    /// </summary>
    public static void WarmUp(Action frame, int frames = WarmUpFrames)
    {
        const int Blocks = 8;
        for (var b = 0; b < Blocks; b++)
        {
            for (var i = b * frames / Blocks; i < (b + 1) * frames / Blocks; i++)
            {
                frame();
            }
            Thread.Sleep(250);
        }
    }

    public static World Create(out GameMain gm, bool headless = true)
    {
        EngineSettings.Use(Vornish.Game.GameBoot.Settings);
        var world = BenchPlayer.Create(out var dm, headless: headless);
        Vornish.Game.GameBoot.RegisterScenes(world);
        world.Platform.Reachability = NetworkReachability.NotReachable;
        dm.mTutorialCompleteFlag = dm.mTutorialTownCompleteFlag = dm.mTutorialJobCompleteFlag = true;
        dm.mTutorialMainProgressIndex = TutorialManager.SkippedStep;
        var trainer = new PartyTrainer();
        for (var t = DungeonType.NormalDungeon1; t <= DungeonType.MagicDungeon; t++)
        {
            var d = dm.vDungeonDataList[t];
            d.mUnlockFlag = true;
            var party = new UniversalObject[5];
            for (var s = 0; s < 5; s++)
            {
                var uo = party[s] = Weapon(dm, s);
                d.mUseEquipIndex[s] = uo.UniversalIndex;
                d.mOpenEquipFlag[s] = true;
                uo.stat.mUseFlag = true;
            }
            trainer.Parties.Add((t, party));
        }
        // the title has loaded the save before the tap
        dm.LoadDataFileCompleteFlag = true;
        dm.ScreenSize = new System.Numerics.Vector2(InputState.ReferenceWidth, InputState.ReferenceHeight);
        var ui = UiRoot.Create(world, "UI Root");
        gm = GameMain.Build(ui);
        gm.Object.AddComponent(trainer);
        gm.Object.SetActive(true);
        Step(world);
        for (var t = DungeonType.NormalDungeon1; t <= DungeonType.MagicDungeon; t++)
        {
            dm.BuyBuff(t, BuffType.AutoSkill, 1_000_000);
        }
        // the day's attendance and the like, opened over the dungeon at the start-up
        PopupManager.instance.CloseAllPopup();
        Step(world);
        return world;
    }

    public static void Step(World world, float dt = 1f / 60f)
    {
        ((ManualTimeSource)world.Clock.Source).Advance(dt);
        world.Step(dt);
    }

    /// <summary>
    /// Keeps the kill rate of every party the same as the floors climb: the weapons of each party
    /// take about <see cref="HitsPerKill"/> hits to kill the monster in front of it, and a party
    /// past <see cref="ClimbTop"/> climbs again from the first floor. Only the weapons' attack
    /// range (a level-up recomputes it) and the floors are written, which allocates nothing.
    /// </summary>
    private sealed class PartyTrainer : Component
    {
        public readonly List<(DungeonType Type, UniversalObject[] Party)> Parties = [];

        protected override void Update()
        {
            var dm = DataManager.instance;
            foreach (var (type, party) in Parties)
            {
                if (!dm.TryGetRun(type, out var run))
                {
                    continue;
                }
                var data = run.mDungeonData;
                if (data.sDungeonLevel > ClimbTop)
                {
                    data.sDungeonLevel = data.sDungeonBestLevel = 1;
                }
                var monster = run.mMonsterData;
                var hit = Math.Clamp(monster.MaxHP / HitsPerKill + monster.Def, 10, 1_000_000_000);
                foreach (var uo in party)
                {
                    if (uo.mFixAttack.Min != hit)
                    {
                        uo.mFixAttack.Min = hit;
                        uo.mFixAttack.Max = hit + hit / 10;
                    }
                }
            }
        }
    }

    /// <summary>A weapon of slot <paramref name="slot"/>'s grade, with an active skill and double hits.</summary>
    public static UniversalObject Weapon(DataManager dm, int slot)
    {
        var uo = new UniversalObject { ItemInfoIndex = slot * 61, UniversalIndex = dm.mUniqueItemIndex++ };
        var row = dm.mWeaponData!.GetWeaponInfo(uo.ItemInfoIndex);
        uo.SpriteName = row.mSpriteName;
        uo.UniversalName = row.mName;
        var s = uo.stat;
        s.sGrade = 1 + slot;
        s.sLevel = 1;
        s.sMaxLevel = 30;
        s.sMaxReinforcement = Common.MaxReinforceValue[slot];
        s.sReinforcement = 2;
        s.sExpMax = dm.mWeaponeLevelData!.GetWeaponInfo(slot, 1).mExp;
        s.sMinAtt = 10;
        s.sMaxAtt = 11;
        s.sAttSpeed = 0.8f + 0.1f * slot;
        s.sCriticalPercent = 15;
        s.sCriticalDamage = 100;
        s.sDurability = s.sDurabilityMax = 1_000_000;
        s.mAttributeType = (AttributeType)slot;
        // an active skill per slot: strikes, a ten-strike series, a stun, forced criticals, an attack buff
        SkillType[] actives = [SkillType.Active_MonsterAttSpecial3_1, SkillType.Active_MonsterAttSpecial1_3, SkillType.Active_MonsterAttSpecial2_1,
            SkillType.Active_CriticalMulti1_1, SkillType.Active_AttUp];
        uo.vSkill.Add(Skill(actives[slot], 150, slot == 3 || slot == 4 ? SkillTargetType.Multi : SkillTargetType.Single));
        uo.vSkill.Add(Skill(SkillType.Passive_DoubleAttack, 10, SkillTargetType.Single));
        for (var i = 2; i < 7; i++)
        {
            uo.vSkill.Add(new SkillItem { nSkillIndex = -1 });
        }
        uo.InitAbility();
        uo.AttackRefresh();
        dm.vItemList.Add(uo);
        return uo;
    }

    private static SkillItem Skill(SkillType type, float ability, SkillTargetType target)
    {
        var skill = new SkillItem { nSkillIndex = 0, mLevel = 1, mAbility = ability };
        skill.mSkillInfo.mSkillType = type;
        skill.mSkillInfo.mTargetType = target;
        skill.mSkillInfo.mRetainTime = 5;
        skill.mSkillInfo.mCoolTime = 8;
        skill.mSkillInfo.mName = "";
        return skill;
    }
}
