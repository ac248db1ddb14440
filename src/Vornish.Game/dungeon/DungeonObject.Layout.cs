using System.Numerics;
using QMDefine;
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Framework.Effects;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Dungeon;

/// <summary>The template of a dungeon run ("Prefab/Dungeon/DungeonObject", the design's <c>GameMain.DungeonPrefab</c>).</summary>
public static class DungeonTemplates
{
    public static void Register(World world)
    {
        if (!world.Templates.Contains(DungeonObject.PrefabPath))
        {
            world.Templates.Register(DungeonObject.PrefabPath, DungeonObject.Build);
        }
    }
}

public sealed partial class DungeonObject
{
    public const string PrefabPath = "Prefab/Dungeon/DungeonPanel";

    /// <summary>The page: one cell of the dungeon list, a screen wide; its top edge lies under the dungeon block.</summary>
    public const float PageHeight = 820;

    /// <summary>The info block at the page's top (the ranking plate and the buff row), from its bottom edge.</summary>
    public const float InfoHeight = 110;

    /// <summary>Where the info block's bottom edge lies on the page.</summary>
    public const float InfoBottom = 270;

    /// <summary>Where the ranking plate stands on the page of a normal run.</summary>
    public const float RankingPlateY = 300;

    /// <summary>
    /// Where the ranking plate and the raid's skill board stand in a special run, which has no buff
    /// row: in the buff row's place, above the world boss's touch area.
    /// </summary>
    public const float SpecialPlateY = 360;

    /// <summary>The buff icons' sprites by buff type: gift box, gold, party experience, automatic skill, attack, speed.</summary>
    public static readonly string[] BuffSprites = ["ui_store_30", "ui_store_28", "ui_store_29", "ui_store_31", "ui_store_34", "ui_store_32"];

    /// <summary>
    /// One run's page, a cell of the dungeon list 720 wide and 820 high around its centre: the
    /// background (covering the screen, cut by the list), the monster (standing on y -130, at most
    /// 460 x 550), the party at the foot (the five weapon cards, the party panel and the hero-view
    /// button), the info block at the top (the ranking plate and the buff row), the pick-up
    /// fly-outs, the boss-drop banner and the lock cover. The shared block (<see cref="DungeonBlock"/>)
    /// lies above the page.
    /// </summary>
    public static void Build(SceneObject root)
    {
        // the page's own widget: the dungeon list sizes it to its cell; what the page draws stays
        // within its width (a shake moves it by a little), so a page scrolled away is passed over
        // whole when drawing
        var page = root.AddComponent<Widget>();
        page.SetSize(InputState.ReferenceWidth, PageHeight);
        page.ChildBounds = Rect.FromCenter(Vector2.Zero, new Vector2(InputState.ReferenceWidth + 80, 8 * InputState.ReferenceHeight));
        var run = root.AddComponent<DungeonObject>();
        var ui = UiBuilder.Under(root);

        var background = ui.Background("NormalMap1_0", "Sprite/Background/NormalMap1", "BackgroundSpriteObject").Depth(0);
        run.BackgroundSpriteObject = background;
        run.ShakeObjects[0] = background.Object;

        // the page drags the dungeon list
        var collider = ui.Widget("Collider", InputState.ReferenceWidth, PageHeight).DragScroll();
        collider.Depth = 1;
        run.mCollider = collider;
        run.mDrag = collider.Object.GetComponent<ScrollDrag>();

        // the monster: its shake holder, the boss aura, the picture and its particles
        var monsterParent = ui.Object("MonsterParent").At(0, 270);
        var shake = UiBuilder.Under(monsterParent).Object("MonsterShake");
        run.ShakeObjects[1] = shake;
        var m = UiBuilder.Under(shake);
        var aura = m.Sprite("kit_rays", "BossEffect").Size(640, 640).At(0, -200 + 230).Depth(4).Color(new Color(1f, 0.25f, 0.2f, 0.45f));
        run.BossEffect = aura.Object;
        aura.Object.SetActive(false);
        var monster = m.Sprite("monster1_0", "MonsterSprite").Atlas("Monster1").Pivot(Pivot.Bottom).Depth(5);
        run.mMonsterSprite = monster;
        run.mMonsterTrans = monster.Object;
        var fx = UiBuilder.Under(m.Object("MonsterEffects").At(0, -200 + 200));
        run.mHealParticle = LayoutKit.Sparkles(fx, "HealParticle", new Color(0.4f, 1f, 0.5f), 24, 6, speedMin: 120, speedMax: 320);
        run.mDieParticle = LayoutKit.Sparkles(fx, "DieParticle", new Color(1f, 0.9f, 0.6f), 40, 6, speedMin: 120, speedMax: 320);
        run.mSuperAttackParticle = LayoutKit.Sparkles(fx, "SuperAttackParticle", new Color(1f, 0.5f, 0.2f), 30, 6, speedMin: 120, speedMax: 320);
        run.mSkillParticle1 = LayoutKit.Sparkles(fx, "SkillParticle1", new Color(0.6f, 0.8f, 1f), 30, 6, speedMin: 120, speedMax: 320);

        var specials = UiBuilder.Under(ui.Object("SpecialMonsters").At(0, -130));
        for (var i = 0; i < 3; i++)
        {
            var s = specials.Sprite("monster1_0", "SpecialMonsterSprite" + DecimalNames.Get(i + 1)).Atlas("Monster1").Pivot(Pivot.Bottom)
                .Size(200, 250).At(-220 + 220 * i, 0).Depth(5);
            run.mSpecialMonsterSprites[i] = s;
            run.mSpecialMonsterTrans[i] = s.Object;
            s.Object.SetActive(false);
        }
        run.WorldTouchRect = ui.Widget("WorldTouchRect", 460, 460).At(0, 100);

        // where hit effects and numbers appear
        run.mEffectParent = ui.Object("EffectParent").At(0, 90);
        run.mEffectUIParent = ui.Object("EffectUIParent").At(0, 70);
        // the pools' effects move between the runs: room for all of them at once from the start,
        // so that a burst larger than any before grows nothing in play
        run.mEffectParent.ReserveChildren(DataManager.PooledHitEffectCount);
        run.mEffectUIParent.ReserveChildren(DataManager.PooledLabelCount);

        // the party at the page's foot: the five weapon cards and the party panel
        var i2 = UiBuilder.Under(ui.Object("PartyUI").At(0, -PageHeight / 2));
        var cards = i2.Object("EquipObjects").At(0, 120);
        for (var i = 0; i < 5; i++)
        {
            var slot = DungeonEquipObject.Create(cards, i, 20, out var parts);
            slot.Object.LocalPosition = new Vector3(DungeonBlock.SlotX[i], 0, 0);
            run.mDungeonEquipObjects[i] = slot;
            run.SkillUsingSprites[i] = parts.SkillUsing;
            run.HeroObjectSprites[i] = parts.HeroPortrait;
            run.HeroObjectGradeSprites[i] = parts.HeroGrade;
            run.EquipObjectsTrans[i] = parts.WeaponTurn;
            run.EquipObjectsTrans[i + 5] = parts.HeroTurn;
            var index = i;
            slot.mUBackgroundButton!.AddClick(() => run.UseSkill(index));
        }
        const float partyY = 250;
        run.mDungeonPartyLevelLabel = LayoutKit.Text(i2, "DungeonPartyLevelLabel", "DungeonPartyLevelText", 20, "FFFFFF", 300, 28, 13)
            .At(-330, partyY + 12);
        run.mDungeonPartyLevelLabel.GetUILabel().Pivot(Pivot.Left).Align(TextAlignment.Left).Outline(Color.Black, 2);
        var partyBar = i2.ProgressBar("kit_bar_frame", "kit_bar_fill_blue", 260, 16, "DungeonPartyExpSlider").At(-200, partyY - 14).Depth(12);
        run.mDungeonPartyExpSlider = partyBar.Object.GetComponent<ProgressBar>();
        run.mDungeonPartyExpLabel = LayoutKit.CodeText(UiBuilder.Under(partyBar.Object), "DungeonPartyExpLabel", 13, "FFFFFF", 250, 16, 14);
        run.mDungeonPartyExpLabel.Outline(Color.Black, 1);
        // the hero-view button between the experience bar and the DPS, all of the row left of the
        // main screen's side menu (its strip stands over the right edge down to the cards)
        // (in a special run the damage board's rows stand just under it)
        i2.Button("ui_icon_hero", "HeroViewButton").Size(44, 44).At(0, partyY + 8).Depth(12).OnClick(() => run.ClickHeroView(false));
        i2.Sprite("ui_icon_dps", "DpsIcon").Size(28, 28).At(56, partyY).Depth(12);
        run.mDPSLabel = LayoutKit.CodeText(i2, "DPSLabel", 20, LayoutKit.TitleColor, 170, 28, 13).At(74, partyY).Pivot(Pivot.Left).Align(TextAlignment.Left).OneLine();
        run.mDPSLabel.Outline(Color.Black, 2);

        // the info block at the page's top: the buff row, the repair mark (the main screen's assist
        // buttons sit above its height on the left); a special run hides it
        var info = ui.Widget("DungeonInfoUI", InputState.ReferenceWidth, InfoHeight).Pivot(Pivot.Bottom).At(0, InfoBottom);
        run.DungeonInfoUI = info.Object;
        run.DungeonInfoUIWidget = info;
        var top = UiBuilder.Under(info.Object);

        // the ranking plate beside the info block, so that a special run shows it too
        var ranking = ui.Sprite("kit_panel_inner", "RankingBackgroundObject").Sliced().Size(220, 52).At(0, RankingPlateY).Depth(11);
        ranking.HitBox().OnClick(run.ClickRankingView);
        run.RankingBackgroundObject = ranking.Object;
        var r = UiBuilder.Under(ranking.Object);
        run.RankingTitleLabel = LayoutKit.Text(r, "RankingTitleLabel", "DungeonRankingTitleText", 16, "FFFFFF", 210, 22, 12).At(0, 12);
        run.RankingCountLabel = LayoutKit.CodeText(r, "RankingCountLabel", 20, LayoutKit.TitleColor, 210, 26, 12).At(0, -11);

        // the dragon raid's board in the plate's place: the day's dragon skill
        var board = ui.Sprite("kit_panel_inner", "DragonRaidSkillBoardObject").Sliced().Size(420, 52).At(0, SpecialPlateY).Depth(11);
        run.DragonRaidSkillBoardObject = board.Object;
        var boardLabel = LayoutKit.CodeText(UiBuilder.Under(board.Object), "DragonRaidSkillBoardLabel", 20, "FFFFFF", 400, 44, 12);
        boardLabel.Outline(Color.Black, 2);
        run.DragonRaidSkillBoardLabel = boardLabel;
        board.Object.SetActive(false);

        // the buffs in a row under the boss timer
        var buffs = UiBuilder.Under(top.Object("Buffs").At(-170, 355 - InfoBottom));
        for (var b = 0; b < 6; b++)
        {
            var icon = buffs.Sprite(BuffSprites[b], "BuffObject" + DecimalNames.Get(b)).Size(46, 46).At(58 * b, 0).Depth(11);
            run.BuffObjects[b] = icon.Object;
            // no wider than the icon's place in the row: a time stacked to thousands of hours
            // shrinks there instead of running into the next one
            run.BuffTimeLabels[b] = LayoutKit.CodeText(UiBuilder.Under(icon.Object), "BuffTimeLabel", 13, "FFFFFF", 56, 18, 13).At(0, -30).OneLine();
            run.BuffTimeLabels[b]!.Outline(Color.Black, 1);
            if (b == 0)
            {
                icon.HitBox().OnClick(run.ClickAutoGiftBox);
            }
            icon.Object.SetActive(false);
        }
        // level labels: gold, party experience, game speed, attack
        int[] levelIcons = [1, 2, 5, 4];
        for (var k = 0; k < 4; k++)
        {
            var label = LayoutKit.CodeText(UiBuilder.Under(run.BuffObjects[levelIcons[k]]!), "BuffLevelLabel", 12, LayoutKit.TitleColor, 50, 16, 13).At(14, 20);
            label.Outline(Color.Black, 1);
            label.Object.SetActive(false);
            run.BuffLevelLabels[k] = label;
        }
        buffs.Button("ui_icon_help", "BuffGuideButton").Size(30, 30).At(58 * 6 - 12, 0).Depth(12).OnClick(run.CLickBuffGuide);

        var repair = top.Sprite("kit_badge_count", "RepairObject").Size(44, 28).At(-196, 392 - InfoBottom).Depth(70);
        run.RepairObject = repair.Object;
        run.RepairLabel = LayoutKit.CodeText(UiBuilder.Under(repair.Object), "RepairLabel", 16, "FFFFFF", 44, 24, 71);
        repair.Object.SetActive(false);

        // pick-up fly-outs and the boss-drop banner
        var flyOuts = ui.Object("ItemGetEffects").At(0, 70);
        for (var k = 0; k < run.mItemGetEffects.Length; k++)
        {
            run.mItemGetEffects[k] = ItemGetEffect.Create(flyOuts, "ItemGetEffect" + DecimalNames.Get(k));
        }
        run.mGetItemObject = GetItemObject.Create(ui.Object("GetItemAnchor").At(0, 160));

        // the lock cover of a dungeon not yet open
        var lockCover = ui.Sprite("kit_dim", "LockSprite").Sliced().Size(InputState.ReferenceWidth, PageHeight).Depth(45).Alpha(0.85f);
        run.mLockSprite = lockCover.Object;
        var l = UiBuilder.Under(lockCover.Object);
        l.Sprite("kit_lock", "LockIcon").Size(96, 96).At(0, 120).Depth(46);
        run.mDungeonLockLabel = LayoutKit.Text(l, "DungeonLockLabel", "", 26, "FFFFFF", 600, 260, 47).At(0, -60);
        run.mDungeonLockLabel.GetUILabel().Outline(Color.Black, 2);
        lockCover.Object.SetActive(false);
    }
}
