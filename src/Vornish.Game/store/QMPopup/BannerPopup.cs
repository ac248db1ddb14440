using QMDefine;
using Vornish.Engine;
using Vornish.Game.Data;

namespace QMPopup;

/// <summary>Our other games, in the order of their pictures; 0 is this one.</summary>
public enum BannerType
{
    Vornish = 0, DragonForge = 1, IdleKnights = 2, TowerMerge = 3, SkyFarm = 4,
    DungeonChef = 5, RuneBlocks = 6, PirateIdle = 7, SlimeKingdom = 8, Max = 9,
}

/// <summary>
/// Our other games: one game's picture, a row of small buttons to switch between the games offered
/// in the player's country, and the picture's button to the game's store page. Registered, but no
/// screen opens it.
/// </summary>
[ScenePopup(PopupType.BannerPopup)]
public sealed partial class BannerPopup : PopupBase
{
    /// <summary>The store page of each game (the settings of the build); this game has none.</summary>
    public static string[] StoreLinks { get; set; } =
    [
        "",
        "https://vornish.example/games/dragonforge",
        "https://vornish.example/games/idleknights",
        "https://vornish.example/games/towermerge",
        "https://vornish.example/games/skyfarm",
        "https://vornish.example/games/dungeonchef",
        "https://vornish.example/games/runeblocks",
        "https://vornish.example/games/pirateidle",
        "https://vornish.example/games/slimekingdom",
    ];

    // the games offered as buttons, in the row's order, and those a picture is drawn from
    // (in Japan, Taiwan and China the same four)
    private static readonly BannerType[] East = [BannerType.DungeonChef, BannerType.IdleKnights, BannerType.DragonForge, BannerType.TowerMerge];
    private static readonly BannerType[] OtherOffered =
        [BannerType.PirateIdle, BannerType.SlimeKingdom, BannerType.RuneBlocks, BannerType.DungeonChef, BannerType.DragonForge, BannerType.TowerMerge];
    private static readonly BannerType[] OtherDrawn = [BannerType.DungeonChef, BannerType.SlimeKingdom, BannerType.DragonForge, BannerType.PirateIdle, BannerType.RuneBlocks];

    /// <summary>
    /// The language picture of the games that have them, by country (KR, US, JP, TW, CN); the
    /// other games have one picture for all.
    /// </summary>
    private static readonly Dictionary<BannerType, int[]> VariantByCountry = new()
    {
        [BannerType.IdleKnights] = [0, 1, 2, 1, 1],
        [BannerType.SkyFarm] = [2, 0, 3, 1, 0],
        [BannerType.DungeonChef] = [0, 2, 2, 1, 2],
        [BannerType.PirateIdle] = [1, 0, 0, 0, 0],
        [BannerType.SlimeKingdom] = [0, 1, 1, 1, 1],
    };

    public BannerType bannerType;
    public SceneObject?[] GameADs = new SceneObject?[(int)BannerType.Max];

    /// <summary>The language pictures of each game (empty for a game without them).</summary>
    public SceneObject?[][] GameADVariants = Enumerable.Range(0, (int)BannerType.Max).Select(_ => Array.Empty<SceneObject?>()).ToArray();

    public SceneObject?[] SmallButtons = new SceneObject?[(int)BannerType.Max];
    public Grid? Grid;
    public SceneObject? HideParent;
    public ScrollView? mScrollView;
    public Panel? BottomScrollView;
    public Sprite? Image;
    public bool closeFlag;

    public override void InitializePopup()
    {
        WireDialog();
        DeleteDelegate = DeleteMethod;
    }

    public override void EnablePopup()
    {
        closeFlag = false;
        if (BottomScrollView is not null && m_Panel is not null)
        {
            BottomScrollView.RenderQueue = m_Panel.RenderQueue + 10;
            BottomScrollView.Depth = m_Panel.Depth + 20;
            BottomScrollView.SortingOrder = m_Panel.SortingOrder + 1;
        }
    }

    /// <summary>The picture stays fully opaque while the popup is open.</summary>
    public override void LateUpdatePopup()
    {
        if (!closeFlag && Image is not null && Image.Alpha != 1f)
        {
            Image.Alpha = 1f;
        }
    }

    /// <summary>Offers the games of the player's country as buttons and shows one of them at random.</summary>
    public void Setting()
    {
        foreach (var button in SmallButtons)
        {
            button?.SetParent(HideParent, false);
        }
        var east = DataManager.instance.m_eCountryCode is QMCountryCode.JP or QMCountryCode.CN or QMCountryCode.TW;
        var offered = east ? East : OtherOffered;
        var drawn = east ? East : OtherDrawn;
        foreach (var game in offered)
        {
            SmallButtons[(int)game]?.SetParent(Grid?.Object, false);
        }
        GameChange(drawn[World.Platform.Random.Range(0, drawn.Length)]);
        Grid?.Reposition();
        mScrollView?.ResetPosition();
    }

    /// <summary>Shows the picture of <paramref name="bType"/>, in the player's language where it has one.</summary>
    public void GameChange(BannerType bType)
    {
        if (bType is < 0 or >= BannerType.Max)
        {
            return;
        }
        bannerType = bType;
        foreach (var ad in GameADs)
        {
            ad?.SetActive(false);
        }
        GameADs[(int)bType]?.SetActive(true);
        if (!VariantByCountry.TryGetValue(bType, out var byCountry))
        {
            return;
        }
        var country = DataManager.instance.m_eCountryCode;
        var shown = country is >= QMCountryCode.KR and < QMCountryCode.MAX ? byCountry[(int)country] : -1;
        var variants = GameADVariants[(int)bType];
        for (var i = 0; i < variants.Length; i++)
        {
            variants[i]?.SetActive(i == shown);
        }
    }

    public void ClickGame0() => GameChange(BannerType.Vornish);

    public void ClickGame1() => GameChange(BannerType.DragonForge);

    public void ClickGame2() => GameChange(BannerType.IdleKnights);

    public void ClickGame3() => GameChange(BannerType.TowerMerge);

    public void ClickGame4() => GameChange(BannerType.SkyFarm);

    public void ClickGame5() => GameChange(BannerType.DungeonChef);

    public void ClickGame6() => GameChange(BannerType.RuneBlocks);

    public void ClickGame7() => GameChange(BannerType.PirateIdle);

    public void ClickGame8() => GameChange(BannerType.SlimeKingdom);

    /// <summary>Opens the store page of the game shown (none for this game).</summary>
    public void ClickBannerButton()
    {
        var i = (int)bannerType;
        if (i >= 1 && i < StoreLinks.Length && !string.IsNullOrEmpty(StoreLinks[i]))
        {
            World.Platform.Browser.Open(StoreLinks[i]);
        }
    }

    public void ExitButton()
    {
        closeFlag = true;
        ClosePopup();
    }

    /// <summary>The back key: the popup base closes it.</summary>
    public void DeleteMethod() => closeFlag = true;
}
