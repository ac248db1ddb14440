using System.Collections;
using QMModel;
using QMPopup;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Framework.Scene;
using Vornish.Services.Offerwall;

namespace QMDefine;

/// <summary>
/// The offerwall side of the ad manager: the provider knows the player by the device's uuid and
/// grants nothing itself; once its offer list is dismissed the game claims what the server has
/// credited and adds it to the wallet. The server hands the credits out under a claim id and counts
/// them paid only when the next claim names that id back, which the game does once it has granted
/// and saved them: a reply lost to the time-out is paid by the next claim, and nothing twice.
/// </summary>
public partial class QMAds
{
    /// <summary>Seconds of real time a claim waits for its reply.</summary>
    public const float ClaimTimeLimit = 5f;

    /// <summary>The preferences key of the last claim id granted, named back by the next claim.</summary>
    public const string OfferwallClaimKey = "OfferwallClaim";

    /// <summary>The offerwall provider's SDK key, a setting of the build.</summary>
    public static string OfferwallSdkKey { get; set; } = "vornish-offerwall-standin-key-2f8c41d07b9e4a6f93c5e1d8a07b42";

    public OfferwallPlacement? mOfferwallPlacement;
    public OfferwallPlacement? mInterstitialPlacement;
    public OfferwallPlacement? mRewardVideoPlacement;

    private OfferwallProvider? _offerwall;

    // the busy flag of the claims belongs to the world it was set in: a new run starts idle
    private static readonly WorldLocal<bool> s_requesting = new();
    private static readonly WorldLocal<bool> s_claimAgain = new();

    /// <summary>A claim is under way.</summary>
    public static bool m_bIsRequesting
    {
        get => World.CurrentOrNull is { } world && s_requesting.Get(world);
        set => SetIn(s_requesting, value);
    }

    // a claim asked for while one runs: it goes out once that one has ended
    private static bool ClaimAgain
    {
        get => World.CurrentOrNull is { } world && s_claimAgain.Get(world);
        set => SetIn(s_claimAgain, value);
    }

    private static void SetIn(WorldLocal<bool> flag, bool value)
    {
        if (World.CurrentOrNull is { } world)
        {
            flag.Set(world, value);
        }
    }

    /// <summary>The general REST server's base, without its last slash.</summary>
    public static string ServerURL => WorldServices.Get<IOfferwallServer>().DefaultURL.TrimEnd('/');

    public static string OfferwallURL => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/offerwall/tapjoy", ServerURL);

    private void ConnectOfferwall()
    {
        var provider = _offerwall = OfferwallProvider.For(World);
        provider.Settings.ServerUrl = WorldServices.Get<IOfferwallServer>().DefaultURL;
        provider.ContentDismissed += OnOfferwallContentDismiss;
        provider.VideoCompleted += OnVideoComplete;
        provider.ConnectSucceeded += OnOfferwallConnectSuccess;
        provider.ConnectFailed += () => Log.Warning("QuillmarGames the offerwall did not connect");
        provider.Connect(OfferwallSdkKey);
    }

    public void OnOfferwallConnectSuccess()
    {
        if (_offerwall is not { } provider)
        {
            return;
        }
        TellOfferwallWhoPlays(provider);
        mOfferwallPlacement = provider.CreatePlacement(OfferwallProvider.OfferwallPlacementName);
        mRewardVideoPlacement = provider.CreatePlacement("RewardAD");
        mInterstitialPlacement = provider.CreatePlacement("DisplayAD");
        mOfferwallPlacement.RequestContent();
        mRewardVideoPlacement.RequestContent();
        mInterstitialPlacement.RequestContent();
    }

    /// <summary>Shows the offerwall when its content is ready, else asks for it (the player taps again). Nothing before the connection.</summary>
    public void ShowOfferwall()
    {
        if (mOfferwallPlacement is not { } placement || _offerwall is not { } provider)
        {
            return;
        }
        // a first sign-in may have come after the connection
        TellOfferwallWhoPlays(provider);
        if (placement.IsContentReady)
        {
            placement.ShowContent();
        }
        else
        {
            placement.RequestContent();
        }
    }

    private static void TellOfferwallWhoPlays(OfferwallProvider provider)
    {
        var player = WorldServices.Get<IPlayerState>();
        provider.SetUserId(player.UniqueID ?? "");
        provider.SetUserToken(player.ServerToken ?? "");
    }

    public static void OnOfferwallContentDismiss(OfferwallPlacement placement)
    {
        placement.RequestContent();
        if (placement.Name == OfferwallProvider.OfferwallPlacementName)
        {
            WorldServices.Get<IPlayerState>().StartRoutine(requestRewards(OfferwallURL, true));
        }
    }

    /// <summary>A video of the offerwall provider watched to the end counts for the waiting video request.</summary>
    public void OnVideoComplete(OfferwallPlacement placement) => Record(QMRewardAdResultType.Finished);

    /// <summary>
    /// One claim of the offerwall credits (a POST; the GET form with the cloud id is not used). Claims
    /// never overlap: one asked for while another runs goes out right after it.
    /// </summary>
    public static IEnumerator requestRewards(string URL, bool isPost)
    {
        if (m_bIsRequesting)
        {
            ClaimAgain = true;
            yield break;
        }
        m_bIsRequesting = true;
        try
        {
            do
            {
                ClaimAgain = false;
                var claim = Claim(URL, isPost);
                while (claim.MoveNext())
                {
                    yield return claim.Current;
                }
            }
            while (ClaimAgain);
        }
        finally
        {
            m_bIsRequesting = false;
        }
    }

    private static IEnumerator Claim(string URL, bool isPost)
    {
        var world = World.Current;
        var prefs = world.Platform.Preferences;
        var player = WorldServices.Get<IPlayerState>();
        HttpTransfer transfer;
        if (isPost)
        {
            var body = new List<(string, string)> { ("token", player.ServerToken ?? "") };
            var granted = prefs.GetString(OfferwallClaimKey);
            if (granted.Length > 0)
            {
                body.Add(("claim", granted));
            }
            transfer = WorldServices.Get<IOfferwallServer>().Post(URL, body);
        }
        else
        {
            transfer = world.Platform.Http.Get(Common.Format("{0}?uuid={1}", URL, Uri.EscapeDataString(WorldServices.Get<IOfferwallServer>().AccessId)));
        }

        var start = world.Clock.RealTimeSinceStartup;
        while (!transfer.IsDone && world.Clock.RealTimeSinceStartup - start < ClaimTimeLimit)
        {
            yield return null;
        }
        if (!transfer.IsDone)
        {
            transfer.Abort();
            yield break;
        }
        if (transfer.Error is not null || QMJson.ParseJson(transfer.Text) is not { } reply || !reply.HasKey("result") || reply.GetInt32("result") != 0)
        {
            yield break;
        }
        var stones = reply.GetInt32("rewards");
        if (stones <= 0)
        {
            yield break;
        }
        if (reply.GetString("claim") is { Length: > 0 } id)
        {
            prefs.SetString(OfferwallClaimKey, id);
        }
        // the stones are saved at once, and the claim id that pays them reaches the disk with them
        player.GiveOfferwallStones(stones);
        PopupManager.instance.CreateTextPopup(TextManager.Format("OfferwalRewardText", stones), false, PopupAddType.Overlap);
    }
}
