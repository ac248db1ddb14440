/*
 * Checks the popup that advertises other games: the buttons in its row, the picture drawn at
 * opening, the language variant and the store page a tap opens. Open sets the country and then
 * calls Setting, which fills the popup for that country. Offered and Shown turn the objects on
 * screen back into indices, which match the values of BannerType, so buttons, pictures and store
 * links can be compared by number.
 */
using QMDefine;
using QMPopup;
using Vornish.Game.Tests.Town;

namespace Vornish.Game.Tests.Store;

/// <summary>The banner of our other games: which are offered where, the language pictures, and the store pages.</summary>
public sealed class BannerPopupTests
{
    private static BannerPopup Open(GameWorld g, QMCountryCode country)
    {
        // Has to come before Setting, because the row and the picture depend on the country.
        g.Dm.m_eCountryCode = country;
        var popup = PopupManager.Open<BannerPopup>(PopupType.BannerPopup)!;
        popup.Setting();
        g.Step();
        return popup;
    }

    /// <summary>
    /// Lists the games in the order of the row; a child that is not one of the small buttons would
    /// appear as -1.
    /// </summary>
    private static List<int> Offered(BannerPopup popup) =>
        popup.Grid!.Object.Children.Select(c => Array.IndexOf(popup.SmallButtons, c)).ToList();

    private static int Shown(BannerPopup popup) => Array.FindIndex(popup.GameADs, o => o!.ActiveSelf);

    [Theory]
    [InlineData(QMCountryCode.JP, new[] { 5, 2, 1, 3 }, new[] { 5, 2, 1, 3 })]
    [InlineData(QMCountryCode.KR, new[] { 7, 8, 6, 5, 1, 3 }, new[] { 5, 8, 1, 7, 6 })] // 3 is offered but never drawn
    public void The_country_chooses_the_games_offered_and_the_picture_drawn(QMCountryCode country, int[] offered, int[] drawn)
    {
        using var g = new GameWorld();
        var seen = new HashSet<int>();
        // The picture drawn varies from one opening to the next, so the popup is opened 60 times
        // to meet every possible game. The set must equal the expected list exactly: a missing
        // game fails, and so does an extra one.
        for (var i = 0; i < 60; i++)
        {
            var popup = Open(g, country);
            Assert.Equal(offered, Offered(popup));
            Assert.Equal((int)popup.bannerType, Shown(popup));
            seen.Add(Shown(popup));
        }
        Assert.Equal(drawn.Order(), seen.Order());
    }

    [Theory]
    [InlineData(QMCountryCode.KR, BannerType.SkyFarm, 2)]
    [InlineData(QMCountryCode.JP, BannerType.SkyFarm, 3)]
    [InlineData(QMCountryCode.TW, BannerType.DungeonChef, 1)]
    [InlineData(QMCountryCode.KR, BannerType.PirateIdle, 1)]
    [InlineData(QMCountryCode.CN, BannerType.SlimeKingdom, 1)]
    public void A_game_with_language_pictures_shows_the_player_s(QMCountryCode country, BannerType game, int variant)
    {
        using var g = new GameWorld();
        var popup = Open(g, country);
        popup.GameChange(game);
        var variants = popup.GameADVariants[(int)game];
        // Compares all variants at once, so exactly one may be active: for three pictures and
        // variant 2 the expected states are false, false, true.
        Assert.Equal(Enumerable.Range(0, variants.Length).Select(i => i == variant), variants.Select(v => v!.ActiveSelf));
        Assert.Equal((int)game, Shown(popup));
    }

    [Fact]
    public void The_picture_opens_the_store_page_of_the_game_shown_but_not_of_this_one()
    {
        using var g = new GameWorld();
        var popup = Open(g, QMCountryCode.US);
        var opened = g.World.Platform.Browser.Opened;
        // Empties the list of opened pages, so the check below sees only the page opened by the
        // tap on the picture.
        opened.Clear();
        var f = new Finger(g.World, () => g.Step());
        // this game has no button in the row: its picture, whose page is none, is never shown
        Assert.False(f.CanTap(popup.SmallButtons[0]!));
        Assert.DoesNotContain(popup.SmallButtons[0], popup.Grid!.Object.Children);
        f.Tap(popup.SmallButtons[7]!);
        Assert.Equal(BannerType.PirateIdle, popup.bannerType);
        f.Tap(popup.Image!.Object);
        Assert.Equal([BannerPopup.StoreLinks[7]], opened);

        // the picture stays opaque while the popup is open
        popup.Image!.Alpha = 0.3f;
        // The popup sets its picture's opacity again in each frame, so one step takes 0.3 back to
        // 1.
        g.Step();
        Assert.Equal(1f, popup.Image.Alpha);
    }
}
