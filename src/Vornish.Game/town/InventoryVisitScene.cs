using QMDefine;
using QMStruct;
using Vornish.Engine;

namespace Vornish.Game.Town;

/// <summary>
/// Development scenes: "TouchToStart", then the inventory panel as soon as the game screen is up
/// ("InventoryVisit"), or the popup of the panel's first weapon ("WeaponVisit"). A player without
/// weapons is given a few of every grade first, so that there is something to see.
/// </summary>
public static class InventoryVisitScene
{
    public const string SceneName = "InventoryVisit";

    public const string WeaponSceneName = "WeaponVisit";

    public static void Register(World world)
    {
        world.Scenes.Register(SceneName, w => Build(w, false));
        world.Scenes.Register(WeaponSceneName, w => Build(w, true));
    }

    private static void Build(World world, bool popup)
    {
        StartScenes.BuildTouchToStartScene(world);
        world.FindComponent<GameMain>(includeInactive: true)?.Object.AddComponent<AutoInventory>().Popup = popup;
    }

    /// <summary>Some weapons as the design's templates make them: a template of each grade and element, levelled and reinforced a little.</summary>
    public static void GiveWeapons(DataManager dm, int count)
    {
        if (dm.mWeaponData is not { } weapons || dm.mWeaponeLevelData is not { } levels)
        {
            return;
        }
        var rows = weapons.mWeaponData.Count;
        for (var k = 0; k < count; k++)
        {
            var row = weapons.GetWeaponInfo(k * 97 % Math.Min(rows, Common.ReinforceItemStartIndex));
            var grade = (int)row.mGrade;
            var uo = new UniversalObject
            {
                ItemInfoIndex = row.mIndex,
                UniversalIndex = dm.mUniqueItemIndex++,
                SpriteName = row.mSpriteName,
                UniversalName = row.mName,
            };
            var s = uo.stat;
            s.sGrade = grade + 1;
            s.sTier = row.mTier;
            s.sLevel = 1 + k % 30;
            s.sMaxLevel = Common.MaxLevel[grade];
            s.sMaxReinforcement = Common.MaxReinforceValue[grade];
            s.sReinforcement = k % (s.sMaxReinforcement + 1);
            s.sExpMax = levels.GetWeaponInfo(grade, s.sLevel).mExp;
            s.sMinAtt = row.mAtt.Min;
            s.sMaxAtt = row.mAtt.Max;
            s.sAttSpeed = row.mAttSpeed.Min;
            s.sCriticalPercent = row.mCriticalPercent.Min;
            s.sCriticalDamage = row.mCritical.Min;
            s.sDurability = s.sDurabilityMax = row.mDurability.Max;
            s.mAttributeType = row.mAttributeType;
            s.mLegendFlag = row.mLegendFlag;
            for (var i = 0; i < 7; i++)
            {
                var skill = new SkillItem { nSkillIndex = -1 };
                // the active slot and as many passive ones as the grade has, from the skill table in turn
                if (i <= grade && dm.mSkillData is { } skills && skills.mSkillData.Count > 0)
                {
                    skill.mSkillInfo = skills.GetSkillData((k * 7 + i * 31) % skills.mSkillData.Count);
                    skill.nSkillIndex = skill.mSkillInfo.mOrder;
                    skill.mLevel = 1 + i;
                    skill.mAbility = skill.mSkillInfo.mAbilityPercent.Min;
                }
                uo.vSkill.Add(skill);
            }
            uo.InitAbility();
            dm.AddItem(uo);
        }
    }

    private sealed class AutoInventory : Component
    {
        public bool Popup;

        protected override void Update()
        {
            if (Object.GetComponent<GameMain>() is not { mInitFlag: true } game)
            {
                return;
            }
            Enabled = false;
            var dm = DataManager.instance;
            if (dm.vItemList.Count == 0)
            {
                GiveWeapons(dm, 23);
            }
            game.ClickInventoryTab();
            if (Popup && dm.vInventoryItemList.Count > 0)
            {
                InventoryItemPopup.Open(dm.vInventoryItemList[0].UniversalIndex);
            }
        }
    }
}
