using QMData;
using QMDefine;
using QMStruct;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Dungeon;

namespace QMStore;

/// <summary>The packages: the list on sale, the package of a product, and what each row gives.</summary>
public sealed partial class StoreManager
{
    /// <summary>The rune level index (0-based) of a rune package's runes.</summary>
    public const int PackageRuneLevelIndex = 9;

    private static readonly string[] HeroDeliveryPhrases =
    [
        "를 미보유 상태에서 구매하였습니다",
        "를 1성에서 구매하였습니다",
        "를 2성에서 구매하였습니다",
        "를 3성에서 구매하였습니다",
        "를 4성에서 구매하였습니다",
    ];

    /// <summary>The table's packages of the shop's kinds, then the hero-job package of every job that still offers one.</summary>
    public void PackageInit()
    {
        vPackageDataList.Clear();
        if (DM.mPackageStoreData is { } table)
        {
            for (var key = 0; key < table.GetCount(); key++)
            {
                if (table.mData.TryGetValue(key, out var rows) && rows.Count > 0 && rows[0].nProductType is 0 or 1)
                {
                    vPackageDataList[vPackageDataList.Count] = rows;
                }
            }
        }
        AddHeroPackages(DM, vPackageDataList, DM.JobInitialize);
    }

    /// <summary>
    /// The hero-job package of every job that still offers one, after the lists already in
    /// <paramref name="into"/>: a closed job as its master package, an opened one as its next
    /// reinforcement (none past the fourth), and the later jobs' master packages while closed.
    /// <paramref name="afterJob"/> runs after each job (the store's list sets the jobs up again there).
    /// </summary>
    public static void AddHeroPackages(DataManager dm, Dictionary<int, List<PackageStoreData>> into, Action? afterJob = null)
    {
        var jobs = dm.vHeroJobList;
        for (var i = 1; i < jobs.Count; i++)
        {
            var job = jobs[i];
            var name = dm.mHeroJobData is { } data ? TextManager.GetText(data.GetData(i).mJobName) : "";
            if (job.nReinforce <= 3)
            {
                AddHeroPackage(into, i, job, job.bIsOpened ? job.nReinforce + 1 : 0, name,
                    job.bIsOpened ? PackageProductType.Hero1 + job.nReinforce : PackageProductType.HeroMaster);
            }
            if (i >= 24 && !job.bIsOpened)
            {
                AddHeroPackage(into, i, job, 0, name, PackageProductType.HeroMaster);
            }
            afterJob?.Invoke();
        }
    }

    private static void AddHeroPackage(Dictionary<int, List<PackageStoreData>> into, int i, HeroJobInfo job, int reinforce, string name,
        PackageProductType give) =>
        into[into.Count] =
        [
            new PackageStoreData
            {
                nPackageNumber = i + 3,
                nInNumber = 0,
                nProductType = 1,
                strTitle = "PacakgeStore_HeroTitle",
                strComment = HeroPackageComment(reinforce, name),
                nMissionType = 0,
                nMissionCondition = 0,
                nGiveType = give,
                nGiveValue = job.nIndex,
            },
        ];

    /// <summary>
    /// The package of a product no cell handed over: a beginner package by its number, a hero
    /// package from the saved backup list (the first entry whose package is sold as that product).
    /// </summary>
    public void PackageLoad(int product)
    {
        if (product is >= (int)Purchaser.IAPProduct.PACKAGE_BEGINNER_01 and <= (int)Purchaser.IAPProduct.PACKAGE_BEGINNER_04)
        {
            packageSetting(product - (int)Purchaser.IAPProduct.PACKAGE_BEGINNER_01);
            return;
        }
        foreach (var number in DM.vPackageHeroBuyBackupList)
        {
            for (var k = 0; k < vPackageDataList.Count; k++)
            {
                if (vPackageDataList.TryGetValue(k, out var rows) && rows.Count > 0 && rows[0].nPackageNumber == number
                    && PackageProduct(rows) == product)
                {
                    mPackageStoreData = rows;
                    return;
                }
            }
        }
    }

    /// <summary>The package of that number in the list (the last one when two share it).</summary>
    public void packageSetting(int index)
    {
        for (var k = 0; k < vPackageDataList.Count; k++)
        {
            if (vPackageDataList.TryGetValue(k, out var rows) && rows.Count > 0 && rows[0].nPackageNumber == index)
            {
                mPackageStoreData = rows;
            }
        }
    }

    /// <summary>The comment of a hero-job package of reinforcement 0-4, with the job's name; "" for any other.</summary>
    public string GetHeroPackageComment(int reinforce, string name) => HeroPackageComment(reinforce, name);

    public static string HeroPackageComment(int reinforce, string name) =>
        reinforce is >= 0 and <= 4 ? TextManager.Format($"PacakgeStore_Hero{reinforce}_5", name) : "";

    /// <summary>What one package row gives: a kind and its amount.</summary>
    public void PackageGiveProduct(int productType, int value) => GiveRow(productType, value);

    // false when the row could not be given (a hero package for a job that does not exist)
    private bool GiveRow(int productType, int value)
    {
        var dm = DM;
        var kind = (PackageProductType)productType;
        if (dm.Store.GivePackageGoods(kind, value))
        {
            if (kind == PackageProductType.RepairKit)
            {
                for (var d = DungeonType.NormalDungeon1; d <= (DungeonType)4; d++)
                {
                    if (dm.TryGetRun(d, out var run))
                    {
                        run.RepairRefresh();
                    }
                }
            }
            return true;
        }
        switch (kind)
        {
            case PackageProductType.GoldBuff:
                AllBuff(BuffType.GoldAcc, value);
                break;
            case PackageProductType.PartyExpBuff:
                AllBuff(BuffType.PartyExpAcc, value);
                break;
            case PackageProductType.AutoSkillBuff:
                AllBuff(BuffType.AutoSkill, value);
                break;
            case PackageProductType.AutoGetBuff:
                AllBuff(BuffType.AutoGetBox, value);
                break;
            case PackageProductType.AttUpBuff:
                AllBuff(BuffType.AttUp, value);
                break;
            case PackageProductType.GameSpeedBuff:
                AllBuff(BuffType.GameSpeed, value);
                break;
            case PackageProductType.Rune10:
                GiveRunes(value);
                break;
            case >= PackageProductType.HeroMaster and <= PackageProductType.Hero4:
                return DeliverHero(kind, value);
        }
        return true;
    }

    // a buff of value minutes in each of the five dungeons
    private void AllBuff(BuffType buff, int minutes)
    {
        for (var d = 0; d < 5; d++)
        {
            DM.BuyBuff((DungeonType)d, buff, minutes * 60L);
        }
    }

    // runes of the package's level, each listed at once and counted by the rune achievements
    private void GiveRunes(int count)
    {
        for (var i = 0; i < count; i++)
        {
            if (DM.BuyRuneItem(PackageRuneLevelIndex, false) is not { } rune)
            {
                continue;
            }
            DM.AddRuneItem(rune);
            DM.AddAchievementCountDirect(AchievementType.RuneReinforce, rune.nRuneReinforce + 1);
            DM.AddAchievementCount(AchievementType.RuneGet, 1);
            DM.SynchronizationRuneItem();
        }
    }

    /// <summary>
    /// A hero-job package: the job opened at five stars, its backup entry gone, the operators told.
    /// False for a job that does not exist: nothing changes, and the backup entry stays for a later delivery.
    /// </summary>
    private bool DeliverHero(PackageProductType kind, int job)
    {
        var dm = DM;
        if ((uint)job >= (uint)dm.vHeroJobList.Count)
        {
            Log.Warning($"QuillmarGames store: a hero package for job {job}, which does not exist");
            return false;
        }
        dm.mTutorialJobCompleteFlag = true;
        if (dm.mTutorialTownCompleteFlag || kind == PackageProductType.Hero3)
        {
            dm.mTutorialMainProgressIndex = Common.TutorialJobDoneStep;
        }
        var info = dm.vHeroJobList[job];
        info.bIsOpened = true;
        info.nReinforce = 4;
        dm.vPackageHeroBuyBackupList.Remove(job + 3);
        dm.JobAbilityRefresh(0, true);
        var name = dm.mHeroJobData is { } data ? TextManager.GetText(data.GetData(job).mJobName) : "";
        dm.mSlack.LogPush(name + HeroDeliveryPhrases[kind - PackageProductType.HeroMaster]);
        return true;
    }
}
