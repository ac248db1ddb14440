using System.Text.Json;
using QMDefine;
using QMPopup;
using Vornish.Game.Data;
using Vornish.Game.Tests.Server;

namespace Vornish.Game.Tests.Social;

/// <summary>
/// A headless world with the design tables, a seeded game clock and a scripted ranking server: each
/// call is answered with the reply set for the end of its path ("/rankers", "/dinfo"), and recorded.
/// </summary>
internal sealed class RankingWorld : IDisposable
{
    public const long ClockSeconds = Persistence.PlayerWorld.ClockSeconds;

    public RankingWorld()
    {
        Net = new NetWorld(call => Replies.TryGetValue(call.Path[call.Path.LastIndexOf('/')..], out var body) ? new TestHttp.Reply(body) : null, dt: 1f / 30f);
        Net.World.Clock.TimeZone = TimeZoneInfo.Utc;
        QMTime.TimeInitialize(ClockSeconds);
        Assert.True(Dm.LocalDataInitialize());
        Dm.UniqueID = "me-uuid";
        Dm.mNickName = "Me";
        Dm.ScreenSize = new System.Numerics.Vector2(720, 1280);
    }

    public NetWorld Net { get; }

    public Dictionary<string, string> Replies { get; } = [];

    public DataManager Dm => Net.Dm;

    public PopupManager Popups => PopupManager.instance;

    public void Step(int frames = 1) => Net.Step(frames);

    /// <summary>The calls to a path's end, in order.</summary>
    public IReadOnlyList<TestHttp.Call> CallsTo(string end) => Net.Http.To(end);

    /// <summary>Steps until the request on its way (touches blocked meanwhile) has been answered, then a few frames more.</summary>
    public void Settle(int frames = 3)
    {
        for (var i = 0; i < 600 && Dm.mTouchBlockFlag; i++)
        {
            Step();
        }
        Assert.False(Dm.mTouchBlockFlag, "the request was never answered");
        Step(frames);
    }

    public T Top<T>(PopupType type) where T : PopupBase =>
        Popups.GetPopup<T>(type) ?? throw new InvalidOperationException($"{type} is not open");

    /// <summary>The texts of the toasts on show.</summary>
    public static List<string> Toasts() => TestScreen.Toasts();

    /// <summary>A "rankers" reply of rows (rank, nick or null, score, uuid).</summary>
    public static string Rankers(params (int Rank, string? Nick, int Score, string Uuid)[] rows) =>
        JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["result"] = 0,
            ["rankers"] = rows.Select(r => new Dictionary<string, object?> { ["ranking"] = r.Rank, ["nick"] = r.Nick, ["score"] = r.Score, ["uuid"] = r.Uuid }).ToList(),
        });

    public void Dispose() => Net.Dispose();
}

/// <summary>An "info" array as the ranking record writes it: a version, then 57 numbers a record.</summary>
internal sealed class InfoArray
{
    private readonly List<long[]> _records = [];

    public InfoArray(int version, int records)
    {
        Version = version;
        for (var t = 0; t < records; t++)
        {
            var r = new long[57];
            for (var s = 0; s < 5; s++)
            {
                r[2 + 11 * s] = -1;
            }
            _records.Add(r);
        }
    }

    public int Version { get; }

    public InfoArray Floor(DungeonType t, int floor, int partyLevel = 0)
    {
        _records[(int)t][0] = floor;
        _records[(int)t][1] = partyLevel;
        return this;
    }

    public InfoArray Weapon(DungeonType t, int slot, long index, long level = 1, long min = 100, long max = 200, long speed = 1500,
        long critical = 50, long criticalDamage = 150, long reinforce = 0)
    {
        var r = _records[(int)t];
        var at = 2 + 11 * slot;
        (r[at], r[at + 1], r[at + 2], r[at + 3], r[at + 4], r[at + 5], r[at + 6], r[at + 7]) = (index, level, min, max, speed, critical, criticalDamage, reinforce);
        return this;
    }

    public InfoArray Hero(DungeonType t, int slot, long job, long reinforce = 0, long level = 0)
    {
        var r = _records[(int)t];
        var at = 2 + 11 * slot + 8;
        (r[at], r[at + 1], r[at + 2]) = (job, reinforce, level);
        return this;
    }

    public long[] Numbers() => [Version, .. _records.SelectMany(r => r)];

    public string Reply() => "{\"result\":0,\"info\":[" + string.Join(",", Numbers()) + "]}";
}
