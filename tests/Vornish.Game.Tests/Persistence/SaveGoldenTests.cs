/*
 * Fills a player state through RichState, turns it into a save stream and loads it in a restarted
 * DataManager, then compares the result with a stored file, with expected values or with the first
 * save. PlayerWorld carries the stored save across Restart, so a test must store the stream or
 * call SaveDataFile before ReadDataFile. The first test pins the bytes, the second the loaded
 * values and those looked up from tables, the third the stored text after a save, load and save.
 */
using System.Runtime.CompilerServices;
using QMDefine;
using Vornish.Game.Data;

namespace Vornish.Game.Tests.Persistence;

/// <summary>
/// The stream of a rich player state against a committed fixture, byte for byte, in both
/// directions: what the game writes today, and that what it wrote stays readable. The fixture holds
/// the plain stream; lists whose length follows the design tables (weapon groups, missions, floors,
/// stages) tie it to the shipped tables, so a change of those tables means writing it again with
/// VORNISH_WRITE_GOLDEN=1 after checking that the difference is only there.
/// </summary>
public sealed class SaveGoldenTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no test sees the state or stored
    /// save of another.
    /// </summary>
    private readonly PlayerWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// CallerFilePath is filled in at compile time with this source file's path, so the fixture is
    /// read and rewritten in the source tree, not in the build output.
    /// </summary>
    private static string FixturePath([CallerFilePath] string source = "") =>
        Path.Combine(Path.GetDirectoryName(source)!, "Fixtures", "rich-save.bin");

    [Fact]
    public void A_rich_state_writes_the_committed_stream_and_reads_it_back_byte_exact()
    {
        RichState.Fill(_w.Dm);
        var written = _w.Write();
        var path = FixturePath();
        // With the variable set, the two comparisons below hold by construction, because the file
        // has just been overwritten; only the load and second write still test anything in such a
        // run.
        if (Environment.GetEnvironmentVariable("VORNISH_WRITE_GOLDEN") == "1")
        {
            File.WriteAllBytes(path, written);
        }
        Assert.True(File.Exists(path), "the golden save fixture is missing; write it with VORNISH_WRITE_GOLDEN=1");
        var golden = File.ReadAllBytes(path);
        Assert.Equal(golden.Length, written.Length);
        Assert.Equal(Convert.ToHexString(golden), Convert.ToHexString(written));

        var dm = _w.Restart();
        _w.StoreStream(golden);
        Assert.True(dm.ReadDataFile(false, null));
        Assert.Equal(SaveLoadResult.Loaded, dm.LastLoadResult);
        Assert.Equal(Convert.ToHexString(golden), Convert.ToHexString(_w.Write()));
    }

    [Fact]
    public void The_loaded_rich_state_has_its_values_and_the_ones_rebuilt_from_the_tables()
    {
        var original = _w.Dm;
        RichState.Fill(original);
        var stream = _w.Write();
        // ToList takes the values now, before the restart, so the comparison does not depend on
        // the old manager later.
        var expectedWeapons = original.vItemList.Select(w => (w.UniversalIndex, w.ItemInfoIndex, w.stat.sLevel, w.vSkill.Count)).ToList();

        var dm = _w.Restart();
        _w.StoreStream(stream);
        Assert.True(dm.ReadDataFile(false, null));

        Assert.Equal("user-7f3a-한글", dm.UniqueID);
        Assert.Equal("server-token-42", dm.mServerConfirmToken);
        Assert.Equal(123_456_789_012, dm.sGold);
        // Larger than an int or a uint can hold (4,294,967,295), so a field narrowed to 32 bits
        // fails here.
        Assert.Equal(9_000_000_123, dm.sRebirthPoint64);
        Assert.Equal(123.456, dm.SpecialTicketTime, 0.0001);
        Assert.True(dm.SpecialTicketChargeFlag);
        Assert.False(dm.mNotiFlag);
        Assert.Equal(new DateTime(2024, 3, 1, 8, 0, 0).Ticks, dm.mLastSaveDateTime.Ticks);

        Assert.Equal(expectedWeapons, dm.vItemList.Select(w => (w.UniversalIndex, w.ItemInfoIndex, w.stat.sLevel, w.vSkill.Count)));
        foreach (var uo in dm.vItemList)
        {
            var row = dm.mWeaponData!.GetWeaponInfo(uo.ItemInfoIndex);
            Assert.Equal(row.mTier, uo.stat.sTier);
            Assert.Equal(row.mSpriteName, uo.SpriteName);
            Assert.Equal(row.mSellCost, uo.stat.sSellCost);
            // sGrade counts from 1 and the tables from 0: grade 1 reads entry 0.
            Assert.Equal(Common.MaxReinforceValue[uo.stat.sGrade - 1], uo.stat.sMaxReinforcement);
            Assert.Equal(dm.mWeaponeLevelData!.GetWeaponInfo(uo.stat.sGrade - 1, uo.stat.sLevel).mExp, uo.stat.sExpMax);
            Assert.True(uo.stat.sDPS > 0);
            for (var j = 0; j < uo.vSkill.Count; j++)
            {
                var skill = uo.vSkill[j];
                // A negative index marks a slot without a skill, which has no table row to
                // compare.
                if (skill.nSkillIndex >= 0)
                {
                    // The slot's position decides the lookup: slot 0 is active, later ones
                    // passive.
                    var use = j == 0 ? SkillUseType.Active : SkillUseType.Passive;
                    Assert.Equal(dm.mSkillData!.GetData(uo.stat.sGrade - 1, 0, use, skill.nSkillIndex).mIndex, skill.mSkillInfo.mIndex);
                }
            }
        }

        // socketed runes are on their weapons, marked in use, and not in the rune inventory
        Assert.Equal([2, 0, 1, 0, 0, 1, 0, 0, 0, 0, 0, 0], dm.vItemList.Select(w => w.vRuneSlot.Count));
        // Assert.All passes on an empty sequence; the counts above guarantee 2 + 1 + 1 = 4 runes
        // to check.
        Assert.All(dm.vItemList.SelectMany(w => w.vRuneSlot.Select(r => (w, r))), p =>
        {
            Assert.True(p.r.bUseFlag);
            Assert.Equal(p.w.UniversalIndex, p.r.nUseItemIndex);
            Assert.Equal(dm.mRuneData!.GetData(p.r.nRuneIndex).eRuneType, p.r.eRuneType);
        });
        Assert.Equal(6, dm.vRuneItemList.Count);
        // Order counts too: the flagged runes must appear as they do in the inventory.
        Assert.Equal(dm.vRuneItemList.Where(r => r.bUpgradeFlag), dm.vRuneCoolTimeList);

        // the 64-bit copies win over the first block's reduced ones
        Assert.Equal(3_000_000_000L + 6 * 1_000_003L, dm.vVillageDataList[BuildingType.HeroHouse].mNowExp);
        // The sum is 3,000,000,405. A float moves in steps of 256 at this size and would give
        // 3,000,000,512, so the exact value shows that longTime was not rebuilt from one.
        Assert.Equal(3_000_000_000L + 4 * 100 + 5, dm.vBuffData[DungeonType.MagicDungeon][BuffType.GameSpeed].longTime);
        Assert.Equal(0f, dm.vBuffData[DungeonType.MagicDungeon][BuffType.GameSpeed].fTime);

        Assert.Equal(101, dm.vDungeonDataList[DungeonType.NormalDungeon1].mUseEquipIndex[1]);
        Assert.Equal(110, dm.vDungeonDataList[DungeonType.FireDungeon].mUseEquipIndex[3]);
        Assert.Equal(304, dm.vRankingList[DungeonType.NormalDungeon1 + 4].nPrevRanking);
        Assert.Equal(315, dm.vRankingList[DungeonType.DragonRaid].nPrevRanking);
        Assert.Equal(5000, dm.FreeHammerVCount);
        // DateTime equality ignores Kind, so it needs its own check.
        Assert.Equal(DateTimeKind.Unspecified, dm.mDragonRaidDate.Kind);
    }

    [Fact]
    public void Saving_after_a_load_writes_the_same_stream_and_the_cipher_text_is_stable()
    {
        RichState.Fill(_w.Dm);
        // ReadDataFile leaves this flag true; this state was filled without a load, so the test
        // sets it before saving.
        _w.Dm.LoadDataFileCompleteFlag = true;
        _w.Dm.SaveDataFile();
        var first = _w.Prefs.GetString(DataManager.SaveDataKey);

        var dm = _w.Restart();
        Assert.True(dm.ReadDataFile(false, null));
        dm.SaveDataFile();
        // Equal text needs more than an equal stream: the encryption must also give the same
        // output for the same input, so a random value per save would break this.
        Assert.Equal(first, _w.Prefs.GetString(DataManager.SaveDataKey));
    }
}
