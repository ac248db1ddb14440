using QMDefine;
using QMPopup;
using Vornish.Game.Data;
using Vornish.Game.Town;

namespace Vornish.Game.Tests.Town;

/// <summary>
/// The town view and the building popup follow the village's and the heroes' rules by themselves: a
/// rule run on its home, with no screen named, redraws the constructions, the badges and the
/// popup's building; a hidden game root and a closed popup hear nothing more.
/// </summary>
public sealed class TownViewFollowsTests : IDisposable
{
    private readonly GameWorld _g = VillageFixture.Game();

    public void Dispose() => _g.Dispose();

    private GameMain Gm => _g.Gm;

    private DataManager Dm => _g.Dm;

    private Finger F => new(_g.World, () => _g.Step());

    private bool Badge(BuildingType type) => Gm.TownQuickMenuNotiObjects[(int)type]!.Object.ActiveSelf;

    private void Enter()
    {
        Gm.LoadingTown();
        _g.Step();
    }

    [Fact]
    public void A_construction_run_by_the_village_alone_comes_and_goes_in_the_town_with_its_badge()
    {
        Enter();
        var k = (int)BuildingType.SpiritHouse;
        var b = Dm.vVillageDataList[BuildingType.SpiritHouse];
        Assert.False(Badge(BuildingType.SpiritHouse));

        Dm.Village.AddBuildingExp(BuildingType.SpiritHouse, b.mExp);
        Assert.True(Badge(BuildingType.SpiritHouse));
        Assert.Equal("ui_dungeon_21", Gm.TownQuickMenuNotiObjects[k]!.SpriteName);

        Dm.Village.StartConstruction(BuildingType.SpiritHouse, force: false);
        Assert.True(Gm.ConstructionParents[k]!.ActiveSelf);
        Assert.True(Gm.ConstructionFastCompleteButtons[k]!.ActiveSelf);
        Assert.False(Gm.ConstructionOkayButtons[k]!.ActiveSelf);
        Assert.False(Badge(BuildingType.SpiritHouse)); // the experience went into the construction

        // run out in the town: finished, waiting for its button, and the badge calls for it
        _g.Run(b.mBuildTime + 1, 0.5f);
        Assert.True(Gm.ConstructionOkayButtons[k]!.ActiveSelf);
        Assert.True(Badge(BuildingType.SpiritHouse));

        Dm.Village.CompleteConstruction(BuildingType.SpiritHouse);
        Assert.False(Gm.ConstructionParents[k]!.ActiveSelf);
        Assert.False(Badge(BuildingType.SpiritHouse));
    }

    [Fact]
    public void The_hero_house_badge_follows_the_jobs_opened_by_village_points_and_worn()
    {
        Dm.vDungeonDataList[DungeonType.NormalDungeon1].mOpenEquipFlag[0] = true;
        Assert.False(Badge(BuildingType.HeroHouse));
        // enough village points for the first regular job: it opens, and a hero of an open slot has none
        Dm.addVillagePoint(Dm.mHeroJobData!.GetData(1).mNeedVillageCost);
        Assert.True(Dm.vHeroJobList[1].bIsOpened);
        Assert.True(Badge(BuildingType.HeroHouse));
        Assert.Equal("ui_dungeon_22", Gm.TownQuickMenuNotiObjects[(int)BuildingType.HeroHouse]!.SpriteName);

        Dm.Heroes.UseHeroJob(0, 1);
        Assert.False(Badge(BuildingType.HeroHouse));
    }

    [Fact]
    public void The_building_popup_follows_its_building_while_open_and_hears_nothing_once_closed()
    {
        Enter();
        var f = F;
        f.Tap(f.DragIntoReach(Gm.TownUIParent!.FindDescendant("House" + (int)BuildingType.HeroHouse)!));
        var popup = PopupManager.instance.GetPopup<TownCommonPopup>(PopupType.TownCommonPopup)!;
        var b = Dm.vVillageDataList[BuildingType.HeroHouse];
        Assert.Equal(TownCommonPopup.ExpText(b), popup.BuildingExpLabel!.text);

        // a party's level-up feeds the hero house while its popup is open
        Dm.BuidingExpUp(BuildingType.HeroHouse, 1000);
        Assert.Equal(TownCommonPopup.ExpText(b), popup.BuildingExpLabel.text);
        // another building's change leaves it as it is
        Dm.BuidingExpUp(BuildingType.Market, 10);

        f.Back();
        for (var i = 0; i < 60 && PopupManager.instance.PopupOpenCount() > 0; i++)
        {
            _g.Step();
        }
        var shown = popup.BuildingExpLabel.text;
        Dm.BuidingExpUp(BuildingType.HeroHouse, 1000);
        Assert.Equal(shown, popup.BuildingExpLabel.text);
        // the closed popup left no listener behind: with the town view hidden too, nobody listens
        Gm.Object.SetActive(false);
        Assert.False(Dm.Village.BuildingChanged.HasListeners);
    }

    [Fact]
    public void A_hidden_game_root_stops_following_and_catches_up_when_shown_again()
    {
        Gm.Object.SetActive(false);
        Assert.False(Dm.Village.BuildingChanged.HasListeners);
        Assert.False(Dm.Village.RaisedStructure.HasListeners);
        Dm.Village.AddBuildingExp(BuildingType.Market, Dm.vVillageDataList[BuildingType.Market].mExp);
        Assert.False(Badge(BuildingType.Market));

        Gm.Object.SetActive(true);
        Assert.True(Badge(BuildingType.Market));
    }
}
