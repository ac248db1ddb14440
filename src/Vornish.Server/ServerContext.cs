using Vornish.Server.Cloud;
using Vornish.Server.Coupons;
using Vornish.Server.Data;
using Vornish.Server.GameServices;
using Vornish.Server.Http;
using Vornish.Server.Profiles;
using Vornish.Server.Rankings;
using Vornish.Server.SignIn;

namespace Vornish.Server;

/// <summary>What the endpoints share: the settings, the clock, one store per area and the in-memory limits.</summary>
internal sealed class ServerContext
{
    public ServerContext(Database db, CouponSeed seed, ServerSettings settings, TimeProvider clock, string dataDir, RedisLink? redis = null)
    {
        Database = db;
        Seed = seed;
        Settings = settings;
        Clock = clock;
        Redis = redis;
        Limits = new Limits(clock, redis);
        Uploads = new AccountSlots(redis);
        UploadBudget = new UploadBudget(settings);
        var devices = new DeviceStore(db, clock);
        devices.RekeyNicknames();
        Accounts = new Accounts(devices, new ConfirmTokens(TokenKeyFile.Load(TokenKeyFile.PathFor(settings, dataDir), db)));
        Coupons = new CouponStore(db, clock);
        Cloud = new CloudStore(db, clock);
        Rankings = new RankingStore(db, clock);
        GameServices = new GameServicesStore(db, clock);
        ServerTokens = new ServerTokens(db, clock, settings);
        foreach (var (code, rewards) in Seed.Coupons)
        {
            Coupons.UpsertPublic(code, rewards);
        }
    }

    public Database Database { get; }

    public ServerSettings Settings { get; }

    public TimeProvider Clock { get; }

    public Accounts Accounts { get; }

    public CouponStore Coupons { get; }

    public CloudStore Cloud { get; }

    public RankingStore Rankings { get; }

    public GameServicesStore GameServices { get; }

    public ServerTokens ServerTokens { get; }

    /// <summary>The Redis the processes share, or null (then what they would share is counted per process).</summary>
    public RedisLink? Redis { get; }

    /// <summary>The rate limits by device and by address: in Redis when it is set, else in memory.</summary>
    public Limits Limits { get; }

    /// <summary>The cloud uploads running now, per account (across processes with Redis).</summary>
    public AccountSlots Uploads { get; }

    /// <summary>The bytes the uploads under way in this process hold.</summary>
    public UploadBudget UploadBudget { get; }

    public CouponSeed Seed { get; }

    public long UnixNow => Clock.GetUtcNow().ToUnixTimeSeconds();
}
