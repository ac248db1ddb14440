using BenchmarkDotNet.Attributes;
using QMDefine;
using QMStruct;
using Vornish.Engine;
using Vornish.Game.Data;

namespace Vornish.Bench;

/// <summary>
/// Loading a save with 10,000 weapons of seven skills each. Before: every weapon also built the
/// 115-entry dictionary of skill totals it used to make in its constructor (rebuilt here from the
/// old code, 115 objects and a dictionary a weapon); after: the totals are one flat array, which a
/// loaded weapon shares with every other until a refresh gives it its own. The baseline deciphers
/// and decodes the stored text, the part of a load no weapon layout can avoid.
/// </summary>
/// <remarks>
/// Measured on a shared 15-core EPYC at 2.45 GHz (short job): DecipherStoredText 6.1 ms and 3.3 MB;
/// LoadBefore 200 ms and 87 MB (34 times the baseline); LoadAfter 37 ms and 25 MB (6.4 times).
/// <para>
/// With the title's load read ahead (short job, the machine loaded): DecipherStoredText 5.7 ms;
/// LoadAfter 45 ms and 30 MB (7.9); LoadReadAhead 66 ms of wall time and 30 MB (11.5), of which the
/// main thread's part is 3.5-3.6 ms ("save-probe slope", thread CPU). The start-up bench with this
/// save, three runs before and after in turn: before, the title's load frame took 189-195 ms (64-72
/// of them compiling code) and the sign-in's save frame 55-59 ms, 2 frames over 50 ms, the touch
/// button at frame 215-216 (4.19-4.20 s); after, the title's longest frame 20-27 ms, none over 50
/// ms, the touch button at frame 219-222 (4.12-4.15 s).
/// </para>
/// <para>
/// The skill totals shared until a refresh, the stored text deciphered where it was decoded, the
/// fresh state's stream not copied (short job, the build before and after in turn, two runs before
/// and three after): LoadAfter 49-64 ms and 30.4 MB (10.3-13.1 times the baseline), then 21-26 ms
/// and 18.2 MB (2.9-4.4 times); LoadReadAhead 79-86 ms and 30.5 MB, then 29-51 ms and 18.2 MB;
/// DecipherStoredText 4.8-7.7 ms throughout.
/// </para>
/// </remarks>
[MemoryDiagnoser]
public class WeaponLoadBenchmarks
{
    public const int WeaponCount = 10_000;

    private World _world = null!;
    private DataManager _dm = null!;
    private string _stored = "";
    private readonly List<Dictionary<SkillType, LegacyTotal>> _legacy = new(WeaponCount);

    /// <summary>The old per-skill-type total: a class, one per key.</summary>
    private sealed class LegacyTotal
    {
        public float mSingle = 0f;
        public float mMulti = 0f;
    }

    [GlobalSetup]
    public void Setup()
    {
        _world = BenchPlayer.Create(out _dm);
        Weapons(_dm);
        _dm.LoadDataFileCompleteFlag = true;
        _dm.SaveDataFile();
        _stored = _world.Platform.Preferences.GetString(DataManager.SaveDataKey);
        if (!_dm.ReadDataFile(false, null) || _dm.vItemList.Count != WeaponCount)
        {
            throw new InvalidOperationException("the save of 10,000 weapons did not load back");
        }
        Console.WriteLine($"// stored save: {_stored.Length:N0} characters");
    }

    [GlobalCleanup]
    public void Cleanup() => _world.ShutDown();

    [Benchmark(Baseline = true)]
    public int DecipherStoredText()
    {
        var cipher = Convert.FromBase64String(_stored);
        return SaveCipher.Shared.Decrypt(cipher).Length;
    }

    [Benchmark]
    public int LoadBefore()
    {
        _dm.ReadDataFile(false, null);
        _legacy.Clear();
        foreach (var _ in _dm.vItemList)
        {
            // what each weapon's constructor built before the totals became an array
            var totals = new Dictionary<SkillType, LegacyTotal>((int)SkillType.Max);
            for (var k = 0; k < (int)SkillType.Max; k++)
            {
                totals[(SkillType)k] = new LegacyTotal();
            }
            _legacy.Add(totals);
        }
        return _dm.vItemList.Count;
    }

    [Benchmark]
    public int LoadAfter()
    {
        _dm.ReadDataFile(false, null);
        return _dm.vItemList.Count;
    }

    /// <summary>The title's load: the stored save deciphered and its weapons built on a worker, the rest read here.</summary>
    [Benchmark]
    public int LoadReadAhead()
    {
        var ahead = SaveReadAhead.Start(_dm);
        ahead.Wait();
        _dm.UseReadAhead(ahead);
        _dm.ReadDataFile(false, null);
        return _dm.LastLoadWeaponsReadAhead;
    }

    private static void Weapons(DataManager dm)
    {
        var rows = dm.mWeaponData!.mWeaponData;
        var skills = dm.mSkillData!;
        var random = new Random(11);
        dm.vItemList.Clear();
        for (var i = 0; i < WeaponCount; i++)
        {
            var index = random.Next(rows.Count);
            var row = rows[index];
            var grade = (int)row.mGrade;
            var uo = new UniversalObject { ItemInfoIndex = index, UniversalIndex = i };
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
                var list = skills.GetListData(grade, 0, j == 0 ? SkillUseType.Active : SkillUseType.Passive);
                uo.vSkill.Add(new SkillItem { nSkillIndex = list.Count == 0 ? -1 : random.Next(list.Count), mLevel = 1 + random.Next(10), mAbility = random.Next(5000) * 0.001f });
            }
            dm.vItemList.Add(uo);
        }
    }
}
