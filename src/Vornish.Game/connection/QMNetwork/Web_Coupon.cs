using System.Globalization;
using System.Text.Json;
using QMDefine;
using QMModel;
using QMPopup;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;

namespace QMNetwork;

/// <summary>
/// Redeems one coupon code at "sign/coupon" (a code typed into the coupon popup, or one of the
/// automatic rewards) and, when the server accepts it, grants every reward the reply lists, shows
/// them in the reward popup and saves. A refused code shows "CouponNotText" (-2) or nothing; the
/// server's answer that too many unknown codes were tried (HTTP 429) shows "CouponWaitText", which asks
/// the player to wait, not that the network failed.
/// <para>
/// Each request carries a request id. When the reply is lost (the 5 s time-out, a dropped
/// connection) the code may already be used at the server; the id is kept, and the next request
/// for the same code sends it again, which the server answers with the same rewards. The id is
/// forgotten once a reply has been read, and the grant's save stores that with the rewards.
/// </para>
/// </summary>
public class Web_Coupon : NetworkBase
{
    public NetworkCallBack? callback;
    public int nScore;
    public string couponText = "";
    public bool mTodayRewardFlag;

    // the code this request holds in flight (null until it is sent, or when another holds it)
    private string? _inFlight;

    public Web_Coupon(NetworkCallBack? del) => callback = del;

    public override string GetURL() => NetworkManager.DefaultURL + "sign/coupon";

    public override string Request()
    {
        var code = couponText ?? "";
        var requestId = LostCouponReplies.Begin(code, mTodayRewardFlag, out _inFlight);
        return RequestJson.Write(w =>
        {
            w.WriteString("app", "vornishg");
            w.WriteString("os", "and");
            w.WriteNumber("AppVersion", Common.Version);
            w.WriteString("uuid", DataManager.instance.UniqueID);
            w.WriteString("CouponCode", code);
            if (requestId is not null)
            {
                w.WriteString("RequestId", requestId);
            }
            w.WriteString("token", DataManager.instance.mServerConfirmToken ?? "");
        });
    }

    /// <summary>The HTTP status with which the server says to wait: too many unknown codes were tried.</summary>
    public const int TooManyTries = 429;

    public override void Receive(int nResultCode, string strResult, string strError)
    {
        var code = _inFlight;
        _inFlight = null;
        // a code refused for the tries before it was never looked at, so nothing of it needs asking again
        bool wait = nResultCode == -1 && NetworkManager.instance.LastStatus == TooManyTries;
        LostCouponReplies.End(code, settled: wait || (nResultCode != -1 && QMJson.ParseJson(strResult) is not null));

        var dm = DataManager.instance;
        if (wait)
        {
            if (mTodayRewardFlag)
            {
                // asked for again from its button, later
                dm.mTodayRewardFlag = true;
            }
            else
            {
                dm.TouchBlock(false, false);
            }
            PopupManager.instance.CreateToast(TextManager.GetText("CouponWaitText"), false);
            return;
        }
        if (nResultCode == -1)
        {
            if (mTodayRewardFlag)
            {
                // the reward can be asked for again from its button (the HUD follows the flag)
                dm.mTodayRewardFlag = true;
            }
            else
            {
                // the block the coupon entry raised ends here: it lies above every popup, so the
                // message would open beneath it and could never be closed (the message holds the
                // screen itself until the player closes it)
                dm.TouchBlock(false, false);
            }
            PopupManager.instance.CreateTextPopup(TextManager.GetText("Common_NetworkError"), false, PopupAddType.Overlap);
            return;
        }
        var json = QMJson.ParseJson(strResult);
        if (!TryInteger(json, "result", wide: false, out var result))
        {
            Log.Warning("QuillmarGames coupon: the reply has no readable result");
            dm.TouchBlock(false, false);
            return;
        }
        if (result == -2)
        {
            PopupManager.instance.CreateToast(TextManager.GetText("CouponNotText"), false);
            dm.TouchBlock(false, false);
            return;
        }
        if (result != 1)
        {
            dm.TouchBlock(false, false);
            return;
        }
        if (CouponRewards.Read(json!) is not { } amounts)
        {
            Log.Warning("QuillmarGames coupon: a reward amount is not a whole number; nothing is granted");
            dm.TouchBlock(false, false);
            return;
        }

        var lines = CouponRewards.Grant(dm, amounts) + "\n\n" + TextManager.GetText("Common_Got");
        dm.VillageScreen?.MainTabNotiCheck();
        var popup = PopupManager.instance.CreatePopup(PopupType.TodayRewardPopup, PopupAddType.Overlap);
        popup?.GetComponent<TodayRewardPopup>()?.Setting(lines, !mTodayRewardFlag);
        dm.SaveDataFile();
        dm.TouchBlock(false, false);
    }

    /// <summary>
    /// Redeems the automatic rewards the server lists, and those whose reply was lost before (the
    /// server no longer lists a code it has used): each a request of its own.
    /// </summary>
    public static void RedeemAutomatic(IEnumerable<string> listed)
    {
        var codes = listed.Where(static c => !string.IsNullOrEmpty(c)).ToList();
        var seen = codes.Select(LostCouponReplies.Normalize).ToHashSet(StringComparer.Ordinal);
        codes.AddRange(LostCouponReplies.LostAutomaticCodes().Where(seen.Add));
        foreach (var code in codes)
        {
            NetworkManager.instance.Web_Request(new Web_Coupon(null) { mTodayRewardFlag = true, couponText = code }, false);
        }
    }

    /// <summary>
    /// A whole number of the reply: a JSON integer or its decimal text, in 32 bits unless
    /// <paramref name="wide"/>. False when absent or anything else (a fraction, a word, too large).
    /// </summary>
    internal static bool TryInteger(QMJson? json, string key, bool wide, out long value)
    {
        value = 0;
        if (json?.m_dict is not { } dict || !dict.TryGetValue(key, out var v))
        {
            return false;
        }
        switch (v)
        {
            case int i:
                value = i;
                break;
            case long l:
                value = l;
                break;
            case string s when long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var parsed):
                value = parsed;
                break;
            default:
                return false;
        }
        return wide || value is >= int.MinValue and <= int.MaxValue;
    }
}

/// <summary>
/// The reward keys a coupon reply may carry, each tied to one change of the player state and one
/// line of the reward popup, in the order they are granted. Any other key is ignored.
/// </summary>
internal static class CouponRewards
{
    private const string AutoGetBuffKey = "AutoGetBuff";
    private const string DailyResetKey = "DDR";

    /// <summary>One reward: its key, whether it is a 64-bit amount, and its grant, which answers its popup line (or none).</summary>
    private sealed record Row(string Key, bool Wide, Func<DataManager, long, string?> Grant);

    private static readonly DungeonType[] NormalDungeons =
        [DungeonType.NormalDungeon1, DungeonType.NormalDungeon2, DungeonType.NormalDungeon3, DungeonType.RebirthDungeon, DungeonType.MagicDungeon];

    private static readonly string[] DungeonTitleKeys =
        ["ItemDungeonTitleText", "ItemDungeonTitleText2", "ItemDungeonTitleText3", "RebirthDungeonTitleText", "MagicDungeonTitleText"];

    private static readonly (string Key, BuffType Kind, string TextKey)[] BuffKinds =
    [
        ("GoldBuff", BuffType.GoldAcc, "Coupon_GoldBuffText"),
        ("PartyExpBuff", BuffType.PartyExpAcc, "Coupon_PartyExpBuffText"),
        ("AutoSkillBuff", BuffType.AutoSkill, "Coupon_AutoSkillBuffText"),
        ("AttUpBuff", BuffType.AttUp, "Coupon_AttUpBuffText"),
        ("SpeedUpBuff", BuffType.GameSpeed, "Coupon_GameSpeedBuffText"),
    ];

    private static readonly (string Key, BuildingType Building)[] BuildingScores =
    [
        ("BRebirthScore", BuildingType.RebirthLab), ("BLegendLabeScore", BuildingType.LegendLab),
        ("BAttributeLabScore", BuildingType.AttributeLab), ("BSpiritHouseScore", BuildingType.SpiritHouse),
        ("BForgeHouseScore", BuildingType.ForgeHouse), ("BMarketScore", BuildingType.Market),
        ("BHeroHouseScore", BuildingType.HeroHouse),
    ];

    private static readonly Row[] Table = BuildTable();

    /// <summary>The amounts of the keys the reply has; null when one of them is not a whole number.</summary>
    public static Dictionary<string, long>? Read(QMJson reply)
    {
        var amounts = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (var row in Table)
        {
            if (!reply.HasKey(row.Key))
            {
                continue;
            }
            if (!Web_Coupon.TryInteger(reply, row.Key, row.Wide, out var amount))
            {
                return null;
            }
            amounts[row.Key] = amount;
        }
        return amounts;
    }

    /// <summary>Grants the amounts in table order; answers the popup's lines, each ending in "\n".</summary>
    public static string Grant(DataManager dm, IReadOnlyDictionary<string, long> amounts)
    {
        var lines = new System.Text.StringBuilder();
        foreach (var row in Table)
        {
            if (!amounts.TryGetValue(row.Key, out var amount))
            {
                continue;
            }
            // the daily reset runs for 0 too; every other reward needs at least 1
            if (row.Key == DailyResetKey ? amount < 0 : amount <= 0)
            {
                continue;
            }
            if (row.Grant(dm, amount) is { } line)
            {
                lines.Append(line).Append('\n');
            }
        }
        return lines.ToString();
    }

    private static string Line(string key, params object?[] args) => Common.Format(TextManager.GetText(key), args);

    private static Row[] BuildTable()
    {
        var rows = new List<Row>
        {
            new("Gold", true, (dm, n) => { dm.addGold(n); return Line("Coupon_GoldText", n); }),
            new("MagicStone", false, (dm, n) => { dm.addCash((int)n); return Line("Coupon_GemText", n); }),
            new("RPoint", false, (dm, n) => { dm.addRebirthPoint(n); return Line("Coupon_RebirthPointText", n); }),
            new("MPowder", false, (dm, n) => { dm.addMagicPowderPoint((int)n); return Line("Coupon_MagicPowderText", n); }),
        };
        foreach (var (key, element) in new[]
        {
            ("Fire", AttributeType.Fire), ("Water", AttributeType.Water), ("Thunder", AttributeType.Thunder), ("Earth", AttributeType.Earth),
            ("Dark", AttributeType.Dark), ("Light", AttributeType.Light), ("Neutral", AttributeType.Neutral),
        })
        {
            rows.Add(new(key + "Stone", false, (dm, n) =>
            {
                dm.addAttributeGoods(AttributeGoodsType.Stone, element, (int)n);
                return Line("Coupon_" + key + "AttStoneText", n);
            }));
        }
        rows.Add(new(AutoGetBuffKey, false, (dm, n) =>
        {
            foreach (var d in NormalDungeons)
            {
                dm.BuyBuff(d, BuffType.AutoGetBox, n);
            }
            return Line("Coupon_AutoGetBuffText", n);
        }));
        for (var d = 0; d < NormalDungeons.Length; d++)
        {
            var dungeon = NormalDungeons[d];
            var title = DungeonTitleKeys[d];
            foreach (var (key, kind, textKey) in BuffKinds)
            {
                rows.Add(new(key + (d + 1), false, (dm, n) =>
                {
                    dm.BuyBuff(dungeon, kind, n);
                    return Line(textKey, TextManager.GetText(title), n);
                }));
            }
        }
        rows.Add(new("NGambleTicket", false, (dm, n) => { dm.addGambleTicket(ItemGambleType.Normal, (int)n); return Line("Coupon_NormalGambleText", n); }));
        rows.Add(new("BGambleTicket", false, (dm, n) => { dm.addGambleTicket(ItemGambleType.Best, (int)n); return Line("Coupon_BestGambleText", n); }));
        rows.Add(new("DungeonTicket", false, (dm, n) => { dm.AddTicket((int)n, SelectDungeonType.SpecialDungeon); return Line("Coupon_DungeonTicket", n); }));
        for (var t = 1; t <= 6; t++)
        {
            var slot = t - 1;
            var digit = t;
            rows.Add(new($"Define{t}Ticket", false, (dm, n) => { dm.Wallet.AddDefineGambleTickets(slot, (int)n); return Line("Coupon_DefineTicketText", digit, n); }));
        }
        rows.Add(new("PackageReset", false, (dm, _) =>
        {
            var count = dm.vPackageBuyInfo.Count;
            for (var k = 0; k < count; k++)
            {
                dm.vPackageBuyInfo[k] = false;
            }
            return null;
        }));
        rows.Add(new("AutoRepair", false, (dm, n) =>
        {
            dm.Wallet.AddAutoRepairTickets((int)n);
            RefreshViewedDungeon(dm);
            return Line("Coupon_AutoRepairText", n);
        }));
        rows.Add(new("AutoManage", false, (dm, n) =>
        {
            dm.ItemManageRemainingLongTime += n;
            RefreshViewedDungeon(dm);
            return Line("Coupon_AutoItemManageText", n / 60);
        }));
        for (var h = 3; h <= 6; h++)
        {
            var stars = h;
            rows.Add(new($"Hammer{h}", false, (dm, n) => { dm.Wallet.AddHammers(stars, (int)n); return Line("Coupon_HammerText", stars, n); }));
        }
        rows.Add(new("TreasureTicket", false, (dm, n) => { dm.AddTicket((int)n, SelectDungeonType.TreasureDungeon); return Line("Coupon_TreasureTicketText", n); }));
        rows.Add(new("GoldTicket", false, (dm, n) => { dm.AddTicket((int)n, SelectDungeonType.GoldDungeon); return Line("Coupon_GoldTicketText", n); }));
        rows.Add(new("NormalRune", false, (dm, n) => { dm.Wallet.AddRuneGambleTickets(best: false, (int)n); return Line("Coupon_NormalRuneText", n); }));
        rows.Add(new("BestRune", false, (dm, n) => { dm.Wallet.AddRuneGambleTickets(best: true, (int)n); return Line("Coupon_BestRuneText", n); }));
        rows.Add(new("RuneTicket", false, (dm, n) =>
        {
            dm.AddTicket((int)n, SelectDungeonType.WorldDungeon);
            return Line("Coupon_RuneTicketText", n);
        }));
        foreach (var (key, building) in BuildingScores)
        {
            rows.Add(new(key, true, (dm, n) =>
            {
                // a coupon grants the experience without lighting the badge
                dm.Village.AddBuildingExp(building, n);
                return null;
            }));
        }
        rows.Add(new("MinusGold", false, (dm, n) =>
        {
            dm.Wallet.TakeGold(n);
            return null;
        }));
        rows.Add(new("MinusMS", false, (dm, n) =>
        {
            dm.Wallet.TakeCash(n);
            return null;
        }));
        rows.Add(new("WorldStage", false, (dm, n) => { SetWorldProgress(dm, n); return null; }));
        rows.Add(new(DailyResetKey, false, (dm, _) => { DailyReset(dm); return null; }));
        return [.. rows];
    }

    private static void RefreshViewedDungeon(DataManager dm)
    {
        if (dm.mDungeonObjectList.TryGetValue(dm.mNowViewDungeon, out var run))
        {
            run.CommonUIRefresh();
        }
    }

    /// <summary>
    /// The world map cleared up to stage <paramref name="c"/> counted over all difficulties (200
    /// stages each, 20 a world): everything before it cleared with three stars, the rest not.
    /// </summary>
    internal static void SetWorldProgress(DataManager dm, long c)
    {
        var difficulty = (c + 1) / 200;
        var world = c % 200 / 20;
        var stage = c % 200 % 20;
        for (var k = 0; k < (int)WorldMapDifficultyType.Max; k++)
        {
            if (!dm.vWorldDungeonInfo.TryGetValue((WorldMapDifficultyType)k, out var worlds))
            {
                continue;
            }
            for (var j = 0; j < worlds.Count; j++)
            {
                if (!worlds.TryGetValue(j, out var stages))
                {
                    continue;
                }
                for (var s = 0; s < stages.Count; s++)
                {
                    var cleared = k < difficulty || (k == difficulty && (j < world || (j == world && s < stage)));
                    stages[s].bClearFlag = cleared;
                    stages[s].nStar = cleared ? 3 : 0;
                }
            }
        }
    }

    /// <summary>A new day at once: the daily missions and the dragon raid, the free rewards' uses, the day's purchases.</summary>
    internal static void DailyReset(DataManager dm)
    {
        var now = QMTime.Time;
        // a new day's list counts the day's attendance, as every other rebuild does (the player is
        // logged in: its row would otherwise stay unclaimable until the next day)
        dm.DailyMissionRebuild(now);
        dm.DragonRaidReset();

        dm.Store.NewDayNow(now);
        dm.mAttend28RewardLastGotDate = QMTime.Time;
    }
}

/// <summary>
/// The coupon requests whose reply never came: code and request id, kept in the preferences beside
/// the save (so that the grant's save forgets them in the same write as it stores the rewards).
/// </summary>
internal static class LostCouponReplies
{
    public const string PreferenceKey = "CouponRequests";

    // codes on their way now, per world: the same code twice at once gets no id the second time, so one grant
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, HashSet<string>> s_inFlight = [];

    private static HashSet<string> InFlight => World.CurrentOrNull is { } w ? s_inFlight.GetValue(w, static _ => new(StringComparer.Ordinal)) : [];

    /// <summary>The form codes are compared in (the server's: case and surrounding blanks ignored).</summary>
    public static string Normalize(string code) => (code ?? "").Trim().ToUpperInvariant();

    /// <summary>
    /// The id to send with a request for <paramref name="code"/>: the lost request's, else a new one,
    /// remembered until <see cref="End"/>. Null while another request for the code is on its way.
    /// </summary>
    public static string? Begin(string code, bool automatic, out string? held)
    {
        var key = Normalize(code);
        held = null;
        if (key.Length == 0 || !InFlight.Add(key))
        {
            return null;
        }
        held = key;
        var lost = Read();
        if (lost.TryGetValue(key, out var entry))
        {
            return entry.Id;
        }
        var id = Guid.NewGuid().ToString("N");
        lost[key] = new Entry(id, automatic);
        Write(lost);
        return id;
    }

    /// <summary>The request's reply has come (or not): a reply that was read settles its code.</summary>
    public static void End(string? held, bool settled)
    {
        if (held is null)
        {
            return;
        }
        InFlight.Remove(held);
        if (!settled)
        {
            return;
        }
        var lost = Read();
        if (lost.Remove(held))
        {
            Write(lost);
        }
    }

    /// <summary>The automatic rewards whose reply was lost (their codes are no longer listed as waiting).</summary>
    public static IReadOnlyList<string> LostAutomaticCodes() =>
        Read().Where(static p => p.Value.Auto).Select(static p => p.Key).ToList();

    internal sealed record Entry(string Id, bool Auto);

    private static Dictionary<string, Entry> Read()
    {
        var map = new Dictionary<string, Entry>(StringComparer.Ordinal);
        var text = Prefs?.GetString(PreferenceKey) ?? "";
        if (text.Length == 0)
        {
            return map;
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.Object && p.Value.TryGetProperty("id", out var id) && id.ValueKind == JsonValueKind.String)
                {
                    var auto = p.Value.TryGetProperty("auto", out var a) && a.ValueKind == JsonValueKind.True;
                    map[p.Name] = new Entry(id.GetString()!, auto);
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // unreadable: nothing to retry, as if nothing had been lost
            Log.Warning("QuillmarGames the lost coupon requests could not be read: " + e.Message);
        }
        return map;
    }

    private static void Write(Dictionary<string, Entry> map)
    {
        if (Prefs is not { } prefs)
        {
            return;
        }
        if (map.Count == 0)
        {
            prefs.DeleteKey(PreferenceKey);
            return;
        }
        prefs.SetString(PreferenceKey, RequestJson.Write(w =>
        {
            foreach (var (code, entry) in map)
            {
                w.WriteStartObject(code);
                w.WriteString("id", entry.Id);
                w.WriteBoolean("auto", entry.Auto);
                w.WriteEndObject();
            }
        }));
    }

    private static Preferences? Prefs => World.CurrentOrNull?.Platform.Preferences;
}
