using BenchmarkDotNet.Attributes;
using QMDefine;
using QMStruct;
using Vornish.Engine;
using Vornish.Game.Data;

namespace Vornish.Bench;

/// <summary>
/// Saving and loading a late-game player: 1,000 weapons with seven skills each, 500 runes, every
/// dungeon and building advanced. The baseline enciphers and Base64-encodes a stream of the same
/// length, the part of a save no field layout can avoid; the aim is a save within 1.5 times of it.
/// </summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private World _world = null!;
    private DataManager _dm = null!;
    private byte[] _stream = [];
    private byte[] _cipher = [];
    private readonly SaveStreamWriter _writer = new();
    private string _kept = "";

    [GlobalSetup]
    public void Setup()
    {
        (_world, _dm) = LateGameWorld(new Preferences(), null);
        // the save written whole on the frame, as these figures always were (a larger inventory's
        // is written over frames: SaveFrameBenchmarks)
        _dm.SaveWeaponsPerFrame = int.MaxValue;
        _dm.SaveDataFile();
        _stream = _dm.LastSavedStream.ToArray();
        _cipher = new byte[SaveCipher.CipherLength(_stream.Length)];
        Console.WriteLine($"// save stream: {_stream.Length:N0} bytes");
    }

    [GlobalCleanup]
    public void Cleanup() => _world.ShutDown();

    /// <summary>The text is kept until the next one, as the preferences keep the stored save.</summary>
    [Benchmark(Baseline = true)]
    public int EncipherAndBase64()
    {
        var n = SaveCipher.Shared.Encrypt(_stream, _cipher);
        _kept = Convert.ToBase64String(_cipher.AsSpan(0, n));
        return _kept.Length;
    }

    [Benchmark]
    public void SaveDataFile() => _dm.SaveDataFile();

    /// <summary>The field walk alone, without the cipher and the stored text.</summary>
    [Benchmark]
    public int WriteStream()
    {
        _dm.WriteSaveStream(_writer);
        return _writer.Length;
    }

    [Benchmark]
    public bool ReadDataFile() => _dm.ReadDataFile(false, null);

    /// <summary>A headless world with the shipped tables and a late-game player, its load done.</summary>
    internal static (World World, DataManager Dm) LateGameWorld(Preferences prefs, string? dataDir, int weapons = 1000, bool itemManage = false)
    {
        var world = BenchPlayer.Create(out var dm, prefs, dataDir);
        LateGame(dm, weapons);
        if (itemManage)
        {
            // a day of the service, every switch on and each star's weapons sold or broken up
            dm.ItemManageRemainingLongTime = 86_400;
            dm.ItemManageUseFlag = true;
            dm.FirstUpdateEquipManageFreeFlag = true;
            dm.ItemManageGoldSwordFlag = dm.ItemManageGoldSword2Flag = dm.ItemManageGoldSword3Flag = 1;
            dm.ItemManageAttributeFlag = dm.ItemManageAttribute2Flag = dm.ItemManageAttribute3Flag = 1;
            dm.ItemManageStar1Flag = (int)ItemManageUseType.Sell;
            dm.ItemManageStar2Flag = (int)ItemManageUseType.Diassamble;
            dm.ItemManageStar3Flag = (int)ItemManageUseType.Sell;
            // the parties fight low floors again, where bosses fall every few seconds
            foreach (var d in dm.vDungeonDataList.Values)
            {
                d.sDungeonLevel = 20;
            }
        }
        dm.LoadDataFileCompleteFlag = true;
        return (world, dm);
    }

    /// <summary>A late-game player: 1,000 weapons (or as many as asked) with seven skills, 500 runes, every dungeon and building advanced.</summary>
    private static void LateGame(DataManager dm, int weapons)
    {
        var rows = dm.mWeaponData!.mWeaponData;
        var skills = dm.mSkillData!;
        var random = new Random(7);
        dm.vItemList.Clear();
        for (var i = 0; i < weapons; i++)
        {
            var index = random.Next(rows.Count);
            var row = rows[index];
            var grade = (int)row.mGrade;
            var uo = new UniversalObject { ItemInfoIndex = index, UniversalIndex = i, eDungeonType = (DungeonType)(i % 5) };
            var s = uo.stat;
            s.sGrade = grade + 1;
            s.sLevel = 1 + random.Next(Math.Min(30, dm.mWeaponeLevelData!.GetData(grade).Count));
            s.sMinAtt = random.Next(1, 1_000_000);
            s.sMaxAtt = s.sMinAtt + random.Next(1, 1_000_000);
            s.sAttSpeed = 0.5f + random.Next(1000) * 0.001f;
            s.sCriticalPercent = random.Next(100);
            s.sCriticalDamage = 100 + random.Next(200);
            s.sDurability = s.sDurabilityMax = 100;
            s.sReinforcement = random.Next(Common.MaxReinforceValue[grade] + 1);
            for (var j = 0; j < 7; j++)
            {
                var list = skills.GetListData(grade, row.mTier, j == 0 ? SkillUseType.Active : SkillUseType.Passive);
                uo.vSkill.Add(new SkillItem { nSkillIndex = list.Count == 0 ? -1 : random.Next(list.Count), mLevel = 1 + random.Next(10), mAbility = random.Next(5000) * 0.001f });
            }
            dm.vItemList.Add(uo);
        }
        var runes = dm.mRuneData!.mDataForIndex;
        for (var i = 0; i < 500; i++)
        {
            var row = runes[random.Next(runes.Count)];
            var rune = new RuneItem { nRuneIndex = row.nIndex, nUniqueIndex = i, eRuneType = row.eRuneType, eRuneAbilityType = (RuneAbilityType)random.Next(33) };
            if (i % 5 == 0 && i < dm.vItemList.Count)
            {
                rune.nUseItemIndex = dm.vItemList[i].UniversalIndex;
                rune.bUseFlag = true;
                dm.vItemList[i].vRuneSlot.Add(rune);
            }
            else
            {
                rune.nUseItemIndex = -1;
                dm.vRuneItemList.Add(rune);
            }
        }
        foreach (var d in dm.vDungeonDataList.Values)
        {
            d.sDungeonLevel = d.sDungeonBestLevel = 5000;
            d.mUnlockFlag = true;
        }
        for (var w = 0; w < 25; w++)
        {
            var d = dm.vDungeonDataList[(DungeonType)(w / 5)];
            d.mOpenEquipFlag[w % 5] = true;
            d.mUseEquipIndex[w % 5] = w;
            dm.vItemList[w].stat.mUseFlag = true;
        }
        foreach (var v in dm.vVillageDataList.Values)
        {
            v.mLevel = 30;
            v.mNowExp = 5_000_000_000;
        }
        foreach (var a in dm.vVillageAbilityDataList.Values)
        {
            a.mLevel = 20;
        }
        foreach (var stages in dm.vWorldDungeonInfo.Values.SelectMany(w => w.Values))
        {
            stages.ForEach(s => (s.bClearFlag, s.nStar) = (true, 3));
        }
        foreach (var floors in dm.vWeeklyDungeonInfo.Values)
        {
            floors.ForEach(f => f.bClearFlag = true);
        }
        dm.FirstUpdateTicketFreeFlag = dm.Update16FirstFreeFlag = true;
        // a hero package once handed to the store and never bought (the next start lets it go)
        dm.vPackageHeroBuyBackupList.Add(27);
    }
}
