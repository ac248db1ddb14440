using System.Globalization;
using System.Text;
using QMDefine;
using QMPopup;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Town;

/// <summary>
/// One party's row of the hero house: the five heroes with portrait, stars, name and level, a
/// level-up and a job button each, the weapon-slot locks, and the cover of a party whose dungeon
/// is still locked. The building popup holds five of them and refreshes them after each change.
/// </summary>
public sealed partial class HeroHouseCell : Component, IHeroHouseCell
{
    public const int Heroes = 5;

    public QMLabel?[] NameLabels = new QMLabel?[Heroes];
    public Sprite?[] HeroSprites = new Sprite?[Heroes];
    public SceneObject?[] LockObjects = new SceneObject?[Heroes];
    public QMLabel?[] LockLabels = new QMLabel?[Heroes];

    // each slot cover's lock and floor: a locked party's own cover says what opens it instead
    private readonly SceneObject?[] _slotLockMarks = new SceneObject?[Heroes];
    public QMLabel?[] LevelLabels = new QMLabel?[Heroes];
    public Sprite?[] HeroGradeSprites = new Sprite?[Heroes];
    public QMLabel? CellTitleLabel;
    public Sprite? CellTitleBackground;
    public SceneObject? CellLockObject;
    public QMLabel? CellLockLabel;
    public DungeonType mDungeonType;
    public StringBuilder? sb;
    public DataManager? DM;
    public bool mInitFlag;
    public StringBuilder LockSB = new();

    // the language the slot-lock floors were written in: the hero house outlives a change of language
    private QMCountryCode mLockLanguage = QMCountryCode.None;

    /// <summary>The dungeon titles of the earlier parties, named in the unlock conditions.</summary>
    private static readonly string[] DungeonTitleKeys = ["ItemDungeonTitleText", "ItemDungeonTitleText2", "ItemDungeonTitleText3", "RebirthDungeonTitleText"];

    /// <summary>Shows the party of a normal dungeon; the slot-lock floors are written once.</summary>
    public void Setting(DungeonType type)
    {
        mDungeonType = type;
        DM = DataManager.instance;
        sb ??= new StringBuilder();
        Refresh();
        if ((mInitFlag && mLockLanguage == TextManager.Language) || !DM.vDungeonDataList.TryGetValue(type, out var d))
        {
            return;
        }
        for (var s = 0; s < Heroes; s++)
        {
            LockLabels[s]?.SetText([d.mOpenEquipLevel[s].ToString(CultureInfo.InvariantCulture)]);
        }
        mInitFlag = true;
        mLockLanguage = TextManager.Language;
    }

    /// <summary>Redraws names, portraits, levels, the slot locks and the dungeon's lock cover.</summary>
    public void Refresh()
    {
        var dm = DM ??= DataManager.instance;
        var t = (int)mDungeonType;
        dm.vDungeonDataList.TryGetValue(mDungeonType, out var d);
        var unlocked = d?.mUnlockFlag == true;
        for (var s = 0; s < Heroes; s++)
        {
            var hero = t * Heroes + s;
            NameLabels[s]?.ForceText(TextManager.GetText("HeroName" + (hero + 1).ToString(CultureInfo.InvariantCulture)));
            if (HeroSprites[s] is { } portrait)
            {
                portrait.SpriteName = dm.GetHeroJobSpriteName(hero, 0);
            }
            if (HeroGradeSprites[s] is { } stars)
            {
                stars.SpriteName = dm.GetHeroJobGradeSpriteName(hero, 0);
            }
            // an unlocked party's slots open by the best floor reached, not the current one
            LockObjects[s]?.SetActive(!unlocked || (!d!.mOpenEquipFlag[s] && d.sDungeonBestLevel < d.mOpenEquipLevel[s]));
            _slotLockMarks[s]?.SetActive(unlocked);
            if ((uint)hero < (uint)dm.vHeroList.Count)
            {
                LevelLabels[s]?.ForceText(Common.Format("Lv.{0}", dm.vHeroList[hero].nLevel + 1));
            }
        }
        CellLockObject?.SetActive(!unlocked);
        if (!unlocked && t is >= 1 and <= 4)
        {
            CellLockLabel?.ForceText(LockText(t));
        }
    }

    // one line per earlier party with the floor it must reach, then the closing line
    private string LockText(int t)
    {
        LockSB.Clear();
        for (var j = 0; j < t; j++)
        {
            LockSB.Append(TextManager.Format("DungeonOpenText1", TextManager.GetText(DungeonTitleKeys[j]),
                Common.DungeonOpenCondition[t, j].ToString(CultureInfo.InvariantCulture)));
            LockSB.Append('\n');
        }
        LockSB.Append(TextManager.GetText("DungeonOpenText2"));
        return LockSB.ToString();
    }

    public void ClickHero1LevelUp() => HeroLevelUp(0);

    public void ClickHero2LevelUp() => HeroLevelUp(1);

    public void ClickHero3LevelUp() => HeroLevelUp(2);

    public void ClickHero4LevelUp() => HeroLevelUp(3);

    public void ClickHero5LevelUp() => HeroLevelUp(4);

    /// <summary>Opens the level-up of a hero, unless the hero has reached the hero house's level.</summary>
    public void HeroLevelUp(int index)
    {
        var dm = DM ??= DataManager.instance;
        var hero = (int)mDungeonType * Heroes + index;
        if ((uint)hero >= (uint)dm.vHeroList.Count)
        {
            return;
        }
        if (dm.Village.HeroAtHouseLevel(dm.vHeroList[hero]))
        {
            PopupManager.Toast("HeroLevelLackText");
            return;
        }
        PopupManager.instance.CreatePopup<HeroLevelUpPopup>(PopupType.HeroLevelUpPopup)?.Setting(mDungeonType, index);
    }

    public void ClickHero1ChangeJob() => ChangeJob(0);

    public void ClickHero2ChangeJob() => ChangeJob(1);

    public void ClickHero3ChangeJob() => ChangeJob(2);

    public void ClickHero4ChangeJob() => ChangeJob(3);

    public void ClickHero5ChangeJob() => ChangeJob(4);

    /// <summary>Opens the job change of a hero (a step of the job tutorial while it runs).</summary>
    public void ChangeJob(int index)
    {
        var dm = DM ??= DataManager.instance;
        if (!dm.mTutorialJobCompleteFlag)
        {
            TutorialManager.instance.endTutorial();
        }
        PopupManager.instance.CreatePopup<JobChangePopup>(PopupType.JobChangePopup)?.Setting(mDungeonType, index);
    }
}
