using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.SignalR.Client;
using Vornish.CommandLine;
using Vornish.Server;

namespace Vornish.LoadGen;

/// <summary>
/// The server under many players at once: each simulated player is one task that does what a new
/// player's first minutes do, call after call, as the game would: register ("sign/sign"), sign in
/// ("sign/"), fetch a game-services code ("games/authcode"), exchange it for a server token
/// ("profiles/auth"), upload a save of about 21 KB ("cloudsave/cloudsave"), post a ranking record
/// ("ranking/ranking2") and fetch a ranking list ("ranking/rankers"). Every player starts at once
/// (or spread over <c>--ramp-ms</c>). A call is an error when it fails, times out, answers a status
/// other than 200 or a "result" other than the one the game waits for; a call slower than the game's
/// own time-out (5 s) is counted apart.
/// <para>
/// By default it starts the embedded server in this process on a fresh data folder, with the
/// registrations per address raised to fit (every simulated player comes from this machine's one
/// address); <c>--server URL</c> aims at a server started on its own instead
/// (<c>dotnet run -c Release --project src/Vornish.Server -- --registrations-per-minute 100000</c>).
/// </para>
/// </summary>
/// <remarks>
/// Figures, Release build, on the shared 15-core machine while other builds and tests ran (the load
/// average of each run in brackets); 7 calls a player (8 with <c>--coupon</c>), every player at once unless said.
/// <list type="bullet">
/// <item>Before the server's writer queue (pooled connections that each wrote on their own, read-then-write
/// transactions, bodies buffered whole, sign-ins limited per address): 1,000 players, embedded, 3 runs: 8.8 to
/// 12.9 s, 0 errors, 2 to 262 calls past 5 s, p99 3.7 to 6.4 s; after it: 1.8 to 2.3 s, none past 5 s, p99 0.71 to
/// 0.98 s. On its own: before 15.5 and 20.4 s, 51 and 60 past 5 s; after 3.1 and 3.8 s, none past 5 s, p99 1.1
/// and 1.4 s. Uploads of 2.5 MB saves, 50 at once from one account: peak resident before 683 MB, after 118 MB.</item>
/// <item>The single SQLite process on its own (<c>--registrations-per-minute 1000000 --max-connections-per-address
/// 8000</c>), 3,000 players, 21,000 calls: a fresh process 16.9 s, 0 errors, 143 calls past 5 s, p99 4.8 s (load
/// 56-59), and 15.4 s, 0 errors, none past 5 s, p99 4.3 s, max 4.8 s (48); the same process a second time (warm)
/// 8.9 s, 0 errors, none past 5 s, p99 2.0 s (59). A thread pool of 64 threads from the start made no difference
/// the noise did not swallow (2,738 and 1 past 5 s, load 48-59) and was left out. The goal (0 errors, 0 past 5 s)
/// is met warm and in one of two fresh runs; the fresh process's first seconds (JIT) are what passes 5 s.</item>
/// <item><c>bench/cluster.sh</c>: three processes on one PostgreSQL and Redis behind HAProxy, all on this machine.
/// 3,000 players: 25.1 s, 0 errors, 2,210 past 5 s, p99 7.5 s (65-76); 28.0 s, 0 errors, 3,899 past 5 s (60-76);
/// 16.8 s, 0 errors, 79 past 5 s, p99 4.5 s (45-47). Npgsql's multiplexing, interleaved with those: 439 and 1,553
/// past 5 s (42-72), no gain, left off. 10,000 players: 70,000 calls in 48.3 s, 0 errors, 28,367 past 5 s, p99
/// 12.6 s, max 48 s (41-63); over a ramp of 20 s (<c>--ramp-ms 20000</c>) 55.1 s, 0 errors, 24,595 past 5 s, p99
/// 15.1 s (72-101). The goal (10,000 with none past 5 s) is not met here: the three processes, PostgreSQL,
/// Redis, HAProxy and the load generator share these 15 cores with each other and with the other builds, and
/// every call now crosses the proxy, the database server and Redis on the same cores, so the cluster did
/// 1,250-1,450 calls a second against the single warm process's 2,400. Spread over machines of their own, as the
/// parts are meant to run, each process has its cores to itself; that was not measurable here.</item>
/// <item>Where a cluster call's time went (10,000 players; <c>bench/cluster.sh</c> prints each part's CPU seconds;
/// PostgreSQL's statements by pg_stat_statements, the processes by CPU samples): of about 5 ms of CPU a call, the
/// three processes took 2.1-2.6 ms (Npgsql's round trips and pool, Redis's reader threads, sockets), PostgreSQL 2
/// ms, HAProxy and the load generator 0.3 ms each, Redis 0.03 ms. The list's top (<c>ranking/rankers</c>) took 8.1
/// ms of the database a call, sorted from the whole list (now read off an index in the list's order: 1.9 ms); the
/// expired game-services codes, looked for in every code, 1.0 ms (an index: 0.015 ms); 100,030 transactions began
/// for 70,000 calls (single statements now go without one: 29,628); the listen queues (Kestrel's 512, HAProxy's
/// default) overflowed 20,177 times in one run, each a connection that waited a second or more for the kernel's
/// retry (now none). Counting a player's places is left as it is (2-5 ms: the players above, counted).
/// Before and after, interleaved in the same minutes (load 60-152, other developers' builds and tests running):
/// before 74.3 s (942 calls/s), 0 errors, 48,427 past 5 s; 72.5 s (965), 0 errors, 51,433 past 5 s, p99 26.3 s;
/// 76.0 s (906), 469 errors (503: the database pool waited past its time-out), 49,454 past 5 s, p99 32.4 s; after
/// 57.6 s (1,215), 41,376 past 5 s; 55.7 s (1,257), 34,314 past 5 s, p99 24.0 s; 48.6 s (1,440), 28,288 past 5
/// s, p99 14.6 s, 0 errors in each; the processes' CPU 144-163 s a run against 177-190 s. Once more at load 43-101:
/// after 50.8 s (1,378), 20,080 past 5 s, p99 21.1 s; before 61.7 s (1,134), 40,629 past 5 s, p99 17.4 s; 0 errors;
/// the upload and the ranking record are what stays slowest (p50 5-6 s). A pool of 32 a process
/// instead of 100: 68.8 s, 50,777 past 5 s, p99 12.4 s (73-90), no gain, left at 100; the workstation collector
/// and no spinning thread pool: no gain the noise did not swallow. The goal (none past 5 s) is not met here, by
/// far: with every player at once the last of 10,000 calls in a row waits under 5 s only at about 3,000 calls a
/// second, some 15 cores at 5 ms a call, and the machine had 15 cores for a load of 60-150.
/// The single SQLite process, fresh, 3,000 players, interleaved (load 76-132): before 16.6 s, 307 past 5 s; 15.5 s,
/// 394; 23.6 s, 3,994 (406 connections dropped from the full listen queue); 16.8 s, 642; after 16.4 s, 2,416; 19.0
/// s, 826; 17.4 s, 740; 22.4 s, 2,803; 0 errors in all, none dropped after. No gain the noise lets us see: the one
/// writer thread takes every write (the server-token exchange and a registration are one write each now, not three
/// and two), and at this load it gets a part of a core; what passes 5 s is the exchange and the upload, queued
/// behind it. The goal is not met at this load. A process killed mid-run, 3,000 players with retries (the line
/// below, load 57-81): 0 errors, 692 calls carried by a later try, 573 past 5 s, every save back whole, every paid
/// coupon used once, the chat heard once each way. Later, with the machine nearly idle: the single process, fresh,
/// 3,000 players, three runs (load 10-15): 8.1 s (2,586 calls/s), 7.4 s (2,839), 6.7 s (3,115), 0 errors and none
/// past 5 s in each, p99 2.14, 2.34, 1.85 s: the goal met. The cluster, 10,000 players, two runs (load 7-22): 42.6 s
/// (1,643 calls/s), 11,475 past 5 s, p99 10.8 s; 42.9 s (1,632), 9,837 past 5 s, p99 9.9 s; 0 errors; the upload
/// (p50 4.8-5.8 s) and the ranking record (4.4-5.0 s) nearly all of the late ones; CPU seconds a run: the three
/// processes 51-60 each, PostgreSQL 147-158, HAProxy 22-25, Redis 2. Not met: PostgreSQL's share is the places
/// (each of a record's types counts every player above off the board's index) and the uploads' writes. Tried and
/// left out: a record's scores in one statement of many rows instead of one statement a list, alternated with the
/// build before (load 4-27): PostgreSQL 175-179 CPU seconds a run against 143-157, the record's p50 5.8-6.4 s
/// against 5.1-5.3 s, 9,509-11,295 past 5 s against 9,643-13,054: no gain.</item>
/// <item>The cluster's 10,000 players once more, with PostgreSQL's statements counted (<c>CLUSTER_PG_STATEMENTS=N
/// bench/cluster.sh</c>, load 14-33): the list's top took 8.4-27 ms of the database a call (up to 7,228 buffers a call: in a
/// fresh database whose tables were never analyzed, its join with the devices was planned as a hash join over all of
/// them), the places 2.5-3.2 ms (every player above counted, for each of a record's lists); a CPU profile of a process
/// showed its own code (the upload's JSON steps, the Base64 decoding) still unoptimized, at the runtime's first tier, well
/// into the run; and the 100 register calls past 5 s of every run before (up to 47 s) were HAProxy's: within this shell's
/// 20,000 files it took 9,900 connections, and the last 100 players waited for one to close. Changed one after another,
/// one run each (noisy): the players at each score counted in the record's write and the places added up from them, the top
/// taken off its index before the nicknames are looked up (PostgreSQL 94 CPU seconds against 126-207 in the runs before,
/// the places 0.8 ms, the top 2.1 ms; the counts' shared rows then waited for each other, 2.2 ms a call and 0.6 s at
/// worst); the processes' own code compiled optimized from its first call (each process 30-35 CPU seconds against 55-61);
/// HAProxy's connections to each process capped so that every player's fits in its files (the 100 late registers gone:
/// 3,318 calls a second, 1,200 past 5 s, load 5-19); the record's lock and read in one round trip and its places read in
/// its write, then its BEGIN and COMMIT sent with its own commands (the counts' waits gone from the costliest statements);
/// the calls reaching each process 500 at a time, the rest queued in HAProxy, instead of 2,000 (4,093 calls a second, 0
/// errors, none past 5 s, p99 3.7 s, load 28-33). Interleaved with the build before (load 41-100): before 1,214-1,615
/// calls a second, 17,438-38,878 past 5 s; after 2,655-3,539, 0 to 6,743 past 5 s. The late ones were then the last calls
/// of each player, the record and the list's top (still 3.3 ms of the database a call): each process keeps a list's top a
/// second, dropped at once by a record of its own that may enter it or a nickname it takes, and the players who ask
/// while it is read share the read (376 reads of the top for 10,000 calls instead of 10,000). Interleaved, every player
/// at once, 70,000 calls a run: before (load 8-41) 54.7 s (1,280 calls/s), 25,274 past 5 s; 46.5 s (1,506), 13,566; 46.1
/// s (1,519), 13,585; 41.7 s (1,680), 8,747, p99 10.6-17.0 s; after (load 17-41) 26.4 s (2,652), 10,548 past 5 s (the
/// server-token exchange, p50 6.8 s); 18.9 s (3,702), 730, p99 5.0 s; 19.2 s (3,650), none, p99 4.6 s; 14.9 s (4,698),
/// none, p99 3.7 s, max 3.9 s; 16.7 s (4,203), none, p99 3.4 s; 0 errors in every run. CPU seconds a run before: the
/// processes 49-64 each, PostgreSQL 124-241, HAProxy 22-30; after: 27-34 each, 62-83, 24-34; the load generator 22-30 in
/// both. The goal (none past 5 s) is met in three of the last five runs; the other two ran while other builds took the
/// machine (load 17-31). The single SQLite process, fresh, 3,000 players, alternated (load 5-9): before 12.0 s and 8.9 s,
/// p99 4.7 s and 2.3 s, its CPU 45 s and 32 s; after 9.2 s and 7.0 s, p99 2.5 s and 1.8 s, 28 s and 24 s; 0 errors and
/// none past 5 s in each. A process killed mid-run with the new HAProxy configuration (3,000 players, <c>--retries 3
/// --coupon --verify --chat-pair --kill-after 6</c>, load 20-49): 0 errors, none past 5 s, 192 calls carried by a later
/// try, 3,000 of 3,000 saves back whole, 3,000 paid coupons used once each, the chat heard once each way.</item>
/// <item>Every run above had PostgreSQL flush nothing to disk (the tests' throwaway settings: fsync, synchronous
/// commit and full page writes off). With every commit flushed, as an operator runs it and now the bench's default
/// (<c>CLUSTER_PG_UNSAFE=1</c> for the old way), 10,000 players, nine runs (load before each in brackets): 16.4 s
/// (4,255 calls/s, load 20), none past 5 s, p99 3.5 s; 18.9 s (3,704, 31), none, p99 3.8 s; 24.6 s (2,844, 22), 653,
/// p99 5.0 s; 18.8 s (3,729, 9), none, p99 4.4 s; 24.0 s (2,916, 24), 7,026, p99 6.4 s; 21.7 s (3,224, 27), 4,463,
/// p99 5.8 s; 17.7 s (3,966, 10), none, p99 4.2 s; 16.7 s (4,189, 14), none, p99 3.1 s; 18.8 s (3,720, 24), none,
/// p99 4.6 s; 0 errors in each, PostgreSQL 66-77 CPU seconds a run, each process 26-32, HAProxy 25-32. The slowest
/// call is the server-token exchange (p50 2.7-3.7 s). Beside them one run without the flushes: 16.7 s (4,183), none
/// past 5 s, PostgreSQL 68. Tried and left out: the exchange's write in four round trips instead of six (its start
/// sent with the token's confirmation, the lock with the count of the device's accounts, its end with the last
/// writes), alternated with the build before, three runs each at load 4-40: the exchange's p50 3.33-3.56 s against
/// 2.71-3.50 s, its p99 4.06-4.16 s against 3.15-4.76 s, 0-4 calls past 5 s against 0: no gain. It is the fourth of
/// each player's seven calls and meets the deepest queue; the run's parts keep the 15 cores busy.</item>
/// <item>Headroom for the cluster's 10,000 (every commit flushed; each part's CPU seconds from <c>bench/cluster.sh</c>, the load
/// generator's from its own line, CPU samples of the whole machine by <c>perf</c>). HAProxy had closed its connection to a
/// process after every call: with Kestrel's connection log on, one process accepted 23,527 connections for its 23,527 calls
/// (and threw on each reset), since HAProxy keeps idle connections to a server only while under a quarter of its files are
/// in use (<c>tune.pool-high-fd-ratio</c>) and 10,000 players' connections are more; with the ratios at 90 and 80 it opened
/// 690 for 24,821 calls, each process 19.5-21.8 CPU seconds against 23-25 and HAProxy 13.0 against 15-20 in the runs
/// beside it. HAProxy ran a thread a core (15): a tenth of its samples spun on its queue's lock (<c>pendconn_dequeue</c>);
/// 4 threads took 16-20 CPU seconds against 25-27 before that fix; after it 2 threads 11.8, 4 13.8, 8 16.6 (one run each,
/// load 6-24): the example runs 4. The load generator made each player's save inside the run and ran 15 collector heaps, a
/// spinning thread pool and a second, instrumented round of compiling on the shared cores: its saves are made (and their
/// garbage collected) before the clock now, with 4 heaps, no spinning and no instrumented round, 13-17 CPU seconds a run
/// against 22-25, the same calls counted the same way; it prints its collector's pauses (0.3-0.8 s a run, one full
/// collection) and, with <c>--per-second</c>, the calls that ended in each second: no second without calls, the dips
/// (2,100-3,000 in a second) the players' waves from one call to the next, all of them arriving at once. An upload's Base64
/// is taken in runs rather than a character at a time (the character steps were 3-4% of a process's samples; not
/// measurable apart). Each process's database pool 40 instead of 100, alternated three runs each (load 21-27): PostgreSQL
/// 59.3-62.4 CPU seconds against 64.3-69.8, p99 3.0-3.4 s against 3.2-4.0 s, max 3.2-3.6 s against 3.4-4.6 s (each of its
/// backends warms its own caches and plans); a pool of 20, alternated with 40 twice (load 18-23): 4,837-4,901 calls a
/// second against 5,666-5,881, PostgreSQL 53.8-56.3 against 53.0-56.9, the calls waiting for a connection instead. Interleaved with the build before, 10,000 players at once, 70,000 calls, load
/// before each run in brackets: before 4,069 (27), 3,822 (31, 1 past 5 s), 4,085 (26), 3,585 (22), 3,848 (31), 3,826
/// (32), 3,712 (39), 4,604 (20), 4,745 (22), 4,780 (25), 4,674 (16), 5,220 (14) calls a second, p99 3.1-4.7 s, and 2,935
/// (22) with 3,990 past 5 s, p99 6.4 s; with every change but the pool
/// 4,413 (33), 4,930 (33), 5,367 (30), 4,866 (26), 4,018 (29), 4,685 (34), and 4,431 (40) with 1,709 past 5 s (the
/// server-token exchange, p95 5.3 s, while other work held the machine at load 40); with the pool as well 5,996 (23),
/// 6,246 (30), 6,233 (32), 5,586 (16), 6,564 (26), 5,594 (18), none past 5 s, p99 2.5-3.2 s, max 2.7-3.3 s; 0 errors in
/// every run. CPU seconds a run before: each process 22-31, PostgreSQL 55-74, HAProxy 21-32, the load generator 19-32;
/// after: each process 17-21, PostgreSQL 48-57, HAProxy 12-14, the load generator 12-14 (126-147 in all against
/// 168-225). A slow run is slow all through, not in one dip: beside other work (load 24) a run of the build with the pool
/// of 100 did 3,292 calls a second and had 36 past 5 s, each second 1,700-4,900 calls, and every part took a quarter
/// more CPU for the same calls (each process 24.7 against 19.5, PostgreSQL 83.9 against 67.8, HAProxy 17.2 against 12.6,
/// in the run before it): the other work took cores, and the parts spent more on each call while they waited for them. Tried and left out (no gain the noise let
/// us see): the processes with 4 collector heaps, no spinning thread pool or no instrumented round (<c>DOTNET_GCHeapCount=4
/// DOTNET_GCNoAffinitize=1</c>, <c>DOTNET_ThreadPool_UnfairSemaphoreSpinLimit=0</c>, <c>DOTNET_TieredPGO=0</c>, each alone
/// and together: 24-27 CPU seconds each against 25-27, and 18-21 against 19-21 after the connection fix); PostgreSQL's
/// <c>commit_delay=200</c> with <c>commit_siblings=5</c> (59.5-65.9 against 59.3-62.5); generic plans only
/// (<c>plan_cache_mode=force_generic_plan</c>: 53.6-54.3 against 54.4-57.8); a bigger first generation in the load
/// generator (its pauses 0.28-0.33 s against 0.46-0.75, its CPU the same). The single SQLite process on its own, fresh,
/// 3,000 players, once each (load 15-18): 5.6 s (3,748 calls/s), p99 1.53 s, its CPU 19 s; before 6.1 s (3,446), p99
/// 1.55 s, 20 s; 0 errors and none past 5 s in both: its goal kept. Then on main with all of it merged, the machine
/// otherwise idle, eight runs one after another (load 3-32, the runs' own): 5,038-6,409 calls a second; the five
/// whose tables were kept had 0 errors and none past 5 s, p99 2.6-3.4 s, max 2.8-3.6 s.</item>
/// <item>Chat (<c>--chat-pair</c>): two clients that HAProxy put on two different processes (its cookie names
/// them) each published once; each heard 2 messages, its own and the other's, once each, in every run.</item>
/// <item>A process killed mid-run (<c>bench/cluster.sh --players 3000 --retries 3 --coupon --verify --chat-pair
/// --kill-after 12</c>): the other two went on; 24,000 calls in 23.2 s, 0 errors, 698 calls carried by a second
/// try, 3,000 of 3,000 accepted saves came back whole, 3,000 of 3,000 paid coupons were used once (a new request
/// refused, the paying one answered the same); 2,965 past 5 s (60-70). Before the game-services code could be
/// used again by its device, 37 and 104 server-token exchanges in flight answered -1: the code was used by
/// the killed process, whose request the proxy or the retry sent again.</item>
/// <item>Crowds (<c>bench/attacks.py</c>, a server on its own; before is the server as this branch began):
/// 18,000 half-sent requests from 60 addresses: before all held, resident 78 to 234 MB (the issue saw the process
/// die past ~20,000, its file limit, which an attacker under the same limit cannot reach here); after 7,999 held
/// (8,000 in all, 256 an address), the rest closed at once, 78 to 204 MB, a player's open connection answered in
/// 6 ms meanwhile (a new one is refused while the crowd holds the cap). 300 uploads of 2.5 MB sent but their last 3
/// bytes, from 150 accounts of one address: before all 300 held, 95 to 541 MB and 785 MB a minute later, a
/// sign-in 4.8 s; after 262 refused at once (503), 26 held (the address's quarter of 256 MiB) and dropped at
/// their 45 s deadline, 93 to 187 MB and 189 MB a minute later, a sign-in 3 ms. 60,000 chat set-ups that never
/// connect: before all taken, 78 to 310 MB and 317 MB 30 s later; after 139 taken and 59,861 refused (429), 78
/// to 94 MB.</item>
/// </list>
/// </remarks>
public static class Program
{
    private static readonly string[] Kinds = ["register", "sign-in", "authcode", "auth", "upload", "coupon", "ranking", "rankers"];

    public static async Task<int> Main(string[] args)
    {
        int players = 1000;
        int rampMs = 0;
        int saveBytes = 16 * 1024; // about 21 KB once in Base64
        int timeoutMs = 5000;
        int uploads = 1;
        int retries = 0;
        bool coupon = false;
        bool verify = false;
        bool chatPair = false;
        bool perSecond = false;
        string? serverUrl = null;
        var cli = new CommandLineParser("vornish-loadgen", "vornish-loadgen [options]")
            .Int("--players", "N", "simulated players, all at once (default 1000)", n => players = n, min: 1, max: 100_000)
            .Int("--ramp-ms", "MS", "spread the players' starts over this long (default 0: all at once)", n => rampMs = n, min: 0)
            .Int("--save-bytes", "N", "bytes of the uploaded save before Base64 (default 16384, about 21 KB sent)", n => saveBytes = n, min: 1)
            .Int("--timeout-ms", "MS", "the game's time-out a call should stay under (default 5000)", n => timeoutMs = n, min: 1)
            .Int("--uploads", "N", "uploads each player sends at once, of one account (default 1; the game sends one)", n => uploads = n, min: 1, max: 1000)
            .Int("--retries", "N", "tries again a call that failed on the way (no answer, a dropped connection, 502-504), as the game's retries do (default 0)", n => retries = n, min: 0, max: 10)
            .Flag("--coupon", "each player also redeems a coupon, naming its request as the game does", () => coupon = true)
            .Flag("--verify", "afterwards: every accepted save comes back whole, every coupon paid once", () => verify = true)
            .Flag("--per-second", "also prints the calls that ended in each second of the run (and how many of them were late)", () => perSecond = true)
            .Flag("--chat-pair", "first: two chat clients on different server processes hear each other once each way", () => chatPair = true)
            .Text("--server", "URL", "a running server's base (ending in /prod/) instead of the embedded one", v => serverUrl = v, "an address");
        if (cli.Finish(cli.Parse(args), Console.Out, Console.Error) is { } exit)
        {
            return exit;
        }

        string? dataDir = null;
        EmbeddedServer? embedded = null;
        if (serverUrl is null)
        {
            dataDir = Directory.CreateTempSubdirectory("vornish-loadgen-").FullName;
            embedded = await EmbeddedServer.StartAsync(dataDir, new ServerSettings
            {
                // every simulated player comes from this machine's one address
                RegistrationsPerMinute = Math.Max(300, players * 2),
                MaxConnectionsPerAddress = ServerSettings.DefaultMaxConnections,
            });
            serverUrl = embedded.BaseUrl;
        }

        try
        {
            var baseUri = new Uri(serverUrl.EndsWith('/') ? serverUrl : serverUrl + "/");
            int code = 0;
            if (chatPair && !await ChatPair(baseUri))
            {
                code = 1;
            }

            return await Run(baseUri, players, rampMs, saveBytes, timeoutMs, uploads, retries, coupon, verify, perSecond) == 0 ? code : 1;
        }
        finally
        {
            if (embedded is not null)
            {
                await embedded.StopAsync();
            }

            if (dataDir is not null)
            {
                Directory.Delete(dataDir, recursive: true);
            }
        }
    }

    private static async Task<int> Run(Uri baseUri, int players, int rampMs, int saveBytes, int timeoutMs, int uploads, int retries, bool coupon, bool verify, bool perSecond)
    {
        using var handler = new SocketsHttpHandler
        {
            MaxConnectionsPerServer = int.MaxValue,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            ConnectTimeout = TimeSpan.FromSeconds(60),

            // every player a stranger to the load balancer: one client's cookie would pin them all to one process
            UseCookies = false,
        };

        // Calls are timed, not cut off: a slow answer is measured as slow rather than lost.
        using var http = new HttpClient(handler) { BaseAddress = baseUri, Timeout = TimeSpan.FromSeconds(120) };
        var info = "[3" + string.Concat(Enumerable.Repeat(",1", 16 * 57)) + "]";
        var log = new CallLog(retries);

        // every player's own save made before the clock starts: the run's CPU goes to the calls
        var states = new PlayerState[players];
        Parallel.For(0, players, i => states[i] = new PlayerState(i, Save(i, saveBytes)));
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);

        var process = Process.GetCurrentProcess();
        var cpuBefore = process.TotalProcessorTime;
        var pausedBefore = GC.GetTotalPauseDuration();
        int fullBefore = GC.CollectionCount(2);
        var wall = Stopwatch.StartNew();
        log.Start(wall);
        var start = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var tasks = Enumerable.Range(0, players).Select(i => Task.Run(async () =>
        {
            await start.Task;
            if (rampMs > 0)
            {
                await Task.Delay((int)((long)rampMs * i / players));
            }

            await Player(http, log, states[i], info, uploads, coupon);
        })).ToArray();
        start.SetResult();
        await Task.WhenAll(tasks);
        wall.Stop();
        process.Refresh();
        var cpu = process.TotalProcessorTime - cpuBefore;

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{players} players, {log.Count} calls in {wall.Elapsed.TotalSeconds:F1} s ({log.Count / wall.Elapsed.TotalSeconds:F0} calls/s), " +
            $"process CPU {cpu.TotalSeconds:F1} s ({cpu.TotalMilliseconds / Math.Max(1, log.Count):F2} ms a call, client included), " +
            $"peak working set {process.PeakWorkingSet64 / (1024 * 1024)} MiB, " +
            $"its collector paused it {(GC.GetTotalPauseDuration() - pausedBefore).TotalSeconds:F2} s ({GC.CollectionCount(2) - fullBefore} full collections)"));
        Console.WriteLine($"{"call",-10}{"calls",7}{"errors",8}{"late",6}{"tried",7}{"p50 ms",9}{"p95 ms",9}{"p99 ms",9}{"max ms",9}");
        foreach (string kind in Kinds.Append("all"))
        {
            var (count, errors, late, tried, p50, p95, p99, max) = log.Summary(kind == "all" ? null : kind, timeoutMs);
            if (count > 0)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{kind,-10}{count,7}{errors,8}{late,6}{tried,7}{p50,9:F0}{p95,9:F0}{p99,9:F0}{max,9:F0}"));
            }
        }

        Console.WriteLine("  (late: slower than the game's time-out; tried: needed more than one try)");
        if (perSecond)
        {
            Console.WriteLine("calls ended in each second of the run (late ones in brackets): " + string.Join(" ",
                log.PerSecond(timeoutMs).Select(s => s.Late > 0 ? $"{s.Calls}({s.Late})" : $"{s.Calls}")));
        }

        foreach (var (what, n) in log.ErrorKinds().OrderByDescending(e => e.Value).Take(10))
        {
            Console.WriteLine($"  {n} x {what}");
        }

        var all = log.Summary(null, timeoutMs);
        bool sound = !verify || await Verify(http, states);
        return all.Errors == 0 && all.Late == 0 && sound ? 0 : 1;
    }

    // One new player's first minutes, in the game's order; the first failed call ends the player.
    private static async Task Player(HttpClient http, CallLog log, PlayerState state, string info, int uploads, bool coupon)
    {
        int index = state.Index;
        var register = await log.Call("register", http, HttpMethod.Post, "sign/sign",
            """{"app":"vornishg","os":"and","AppVersion":59,"token":"","cloudid":"","country":"KR"}""", null, 0);
        if (register?.GetProperty("uuid").GetString() is not { } uuid)
        {
            return;
        }

        var signIn = await log.Call("sign-in", http, HttpMethod.Get, $"sign/?uuid={uuid}&token=&appversion=59&os=and&playtime=100&country=KR&cloudid=", null, null, 0);
        if (signIn?.GetProperty("token").GetString() is not { } token)
        {
            return;
        }

        string gsPlayer = "g" + index.ToString("D8", CultureInfo.InvariantCulture) + uuid.Replace("-", "", StringComparison.Ordinal)[..12];
        string key = Convert.ToHexStringLower(Guid.NewGuid().ToByteArray());
        var code = await log.Call("authcode", http, HttpMethod.Post, "games/authcode",
            $$"""{"player":"{{gsPlayer}}","key":"{{key}}","name":"P{{index}}"}""", null, 0);
        if (code?.GetProperty("code").GetString() is not { } authCode)
        {
            return;
        }

        // a try whose reply was lost may have used its code up: the game's token renewal asks for a new one
        string Exchange(string c) => $"profiles/auth?uuid={uuid}&token={token}&version=1.0.59&os=and&auth={Uri.EscapeDataString(c)}";
        var auth = await log.Call("auth", http, HttpMethod.Get, Exchange(authCode), null, null, 0, renew: async () =>
        {
            using var content = new StringContent($$"""{"player":"{{gsPlayer}}","key":"{{key}}","name":"P{{index}}"}""", Encoding.UTF8, "application/json");
            using var response = await http.PostAsync("games/authcode", content);
            using var json = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
            return Exchange(json.RootElement.GetProperty("code").GetString()!);
        });
        if (auth?.GetProperty("token").GetString() is not { } serverToken)
        {
            return;
        }

        state.Uuid = uuid;
        state.Token = token;
        state.ServerToken = serverToken;
        state.AccessId = AccessId(gsPlayer);
        string body = $$"""{"app":"vornishg","os":"and","appVersion":"1.0.59","uuid":"{{uuid}}","accessId":"{{state.AccessId}}","playTime":100,"maxLevel":5,"token":"{{token}}","bytes":"{{state.Save}}"}""";
        var sent = await Task.WhenAll(Enumerable.Range(0, uploads).Select(_ => log.Call("upload", http, HttpMethod.Post, "cloudsave/cloudsave", body, serverToken, 0)));
        if (sent.All(u => u is null))
        {
            return;
        }

        state.SaveAccepted = true;
        if (coupon)
        {
            // the same request id on every try, as the game sends it again after a lost reply
            var paid = await log.Call("coupon", http, HttpMethod.Post, "sign/coupon",
                $$"""{"uuid":"{{uuid}}","token":"{{token}}","CouponCode":"TICKETS","RequestId":"{{state.CouponRequest}}"}""", null, 1);
            state.CouponPaid = paid is not null;
        }

        int floor = 2 + index % 500;
        var ranking = await log.Call("ranking", http, HttpMethod.Post, "ranking/ranking2",
            $$"""{"uuid":"{{uuid}}","token":"{{token}}","locale":"KR","appversion":59,"scores":{"NormalDungeon1":{{floor}},"TotalRanking":{{floor}}},"info":{{info}},"nowcash":10,"getcash":20,"usedcash":10,"buycash":0}""",
            null, 0);
        if (ranking is null)
        {
            return;
        }

        await log.Call("rankers", http, HttpMethod.Get, $"ranking/rankers?uuid={uuid}&locale=KR&type=NormalDungeon1&appversion=59", null, null, 0);
    }

    // Every accepted save comes back byte for byte; every coupon that paid was used once: another
    // request of it is refused, and the paying one, sent again, answers the same.
    private static async Task<bool> Verify(HttpClient http, PlayerState[] states)
    {
        int saves = 0, lostSaves = 0, coupons = 0, wrongCoupons = 0;
        await Parallel.ForEachAsync(states.Where(s => s is { SaveAccepted: true }), new ParallelOptions { MaxDegreeOfParallelism = 64 }, async (state, ct) =>
        {
            using var request = new HttpRequestMessage(HttpMethod.Get,
                $"cloudsave/cloudsave?uuid={state.Uuid}&appVersion=1.0.59&accessId={state.AccessId}&playTime=0&os=and&maxLevel=5&token={state.Token}");
            request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + state.ServerToken);
            using var response = await http.SendAsync(request, ct);
            using var json = JsonDocument.Parse(await response.Content.ReadAsStringAsync(ct));
            bool whole = json.RootElement.TryGetProperty("bytes", out var bytes) && bytes.GetString() == state.Save;
            Interlocked.Increment(ref saves);
            if (!whole)
            {
                Interlocked.Increment(ref lostSaves);
            }

            if (state.CouponRequest is { } requestId && state.CouponPaid)
            {
                Interlocked.Increment(ref coupons);
                int again = await CouponResult(http, state, requestId, ct);
                int other = await CouponResult(http, state, Guid.NewGuid().ToString(), ct);
                if (again != 1 || other != -2)
                {
                    Interlocked.Increment(ref wrongCoupons);
                }
            }
        });
        Console.WriteLine($"verified: {saves - lostSaves} of {saves} accepted saves came back whole; {coupons - wrongCoupons} of {coupons} paid coupons were used once");
        return lostSaves == 0 && wrongCoupons == 0;
    }

    private static async Task<int> CouponResult(HttpClient http, PlayerState state, string requestId, CancellationToken ct)
    {
        using var content = new StringContent($$"""{"uuid":"{{state.Uuid}}","token":"{{state.Token}}","CouponCode":"TICKETS","RequestId":"{{requestId}}"}""", Encoding.UTF8, "application/json");
        using var response = await http.PostAsync("sign/coupon", content, ct);
        using var json = JsonDocument.Parse(await response.Content.ReadAsStringAsync(ct));
        return json.RootElement.GetProperty("result").GetInt32();
    }

    // Two chat clients that the load balancer put on different processes (its sticky cookie names the
    // process) each publish once: each hears both messages, once.
    private static async Task<bool> ChatPair(Uri baseUri)
    {
        using var http = new HttpClient(new SocketsHttpHandler { UseCookies = false }) { BaseAddress = baseUri };
        var clients = new List<(HubConnection Hub, string Process, List<string> Heard)>();
        try
        {
            for (int i = 0; i < 12 && clients.Select(c => c.Process).Distinct().Count() < 2; i++)
            {
                var cookies = new CookieContainer();
                var heard = new List<string>();
                var hub = new HubConnectionBuilder().WithUrl(new Uri(baseUri, "chat"), o => o.Cookies = cookies).Build();
                hub.On<string, string, string>("Message", (_, sender, _) =>
                {
                    lock (heard)
                    {
                        heard.Add(sender);
                    }
                });
                await hub.StartAsync();
                string process = cookies.GetCookies(baseUri)["VORNISH"]?.Value ?? "one process";
                clients.Add((hub, process, heard));
            }

            var pair = clients.GroupBy(c => c.Process).Select(g => g.First()).Take(2).ToList();
            if (pair.Count < 2)
            {
                pair = clients.Take(2).ToList();
                Console.WriteLine("chat: every client landed on one process (no load balancer in front?)");
            }

            var senders = new List<string>();
            foreach (var (hub, _, _) in pair)
            {
                var (uuid, token) = await SignedIn(http);
                if (await hub.InvokeAsync<int>("Join", uuid, token, "KR") != 0)
                {
                    Console.WriteLine("chat: a join was refused");
                    return false;
                }

                senders.Add(uuid);
            }

            foreach (var (hub, _, _) in pair)
            {
                await hub.InvokeAsync<int>("Publish", "KR", """{"name":"","type":0,"index":1}""");
            }

            await Task.Delay(3000);
            bool once = pair.All(c =>
            {
                lock (c.Heard)
                {
                    return c.Heard.Count == 2 && c.Heard.Order().SequenceEqual(senders.Order());
                }
            });
            Console.WriteLine($"chat: clients on {string.Join(" and ", pair.Select(c => c.Process))} heard {string.Join(" and ", pair.Select(c => c.Heard.Count))} messages: {(once ? "each once" : "NOT each once")}");
            return once;
        }
        finally
        {
            foreach (var (hub, _, _) in clients)
            {
                await hub.DisposeAsync();
            }
        }
    }

    private static async Task<(string Uuid, string Token)> SignedIn(HttpClient http)
    {
        using var content = new StringContent("""{"token":"","cloudid":"","country":"KR"}""", Encoding.UTF8, "application/json");
        using var register = await http.PostAsync("sign/sign", content);
        using var registered = JsonDocument.Parse(await register.Content.ReadAsStringAsync());
        string uuid = registered.RootElement.GetProperty("uuid").GetString()!;
        using var signIn = JsonDocument.Parse(await http.GetStringAsync($"sign/?uuid={uuid}&token="));
        return (uuid, signIn.RootElement.GetProperty("token").GetString()!);
    }

    // Each player's save is its own, so a save that came back from another player's would show.
    private static string Save(int index, int bytes) =>
        Convert.ToBase64String(Enumerable.Range(0, bytes).Select(i => (byte)(i * 31 + 7 + index)).ToArray());

    private static string AccessId(string player) =>
        Convert.ToHexStringLower(System.Security.Cryptography.SHA1.HashData(Encoding.UTF8.GetBytes(player + "_" + ServerSettings.DefaultAccessIdSalt + "_vornishg")));

    private sealed class PlayerState(int index, string save)
    {
        public int Index { get; } = index;

        public string Save { get; } = save;

        public string CouponRequest { get; } = Guid.NewGuid().ToString();

        public string Uuid { get; set; } = "";

        public string Token { get; set; } = "";

        public string ServerToken { get; set; } = "";

        public string AccessId { get; set; } = "";

        public bool SaveAccepted { get; set; }

        public bool CouponPaid { get; set; }
    }

    /// <summary>Every call's kind, time (over all its tries) and outcome; thread-safe.</summary>
    private sealed class CallLog(int retries)
    {
        private readonly List<(string Kind, double Ms, string? Error, int Tries, double EndedMs)> _calls = [];
        private Stopwatch _run = new();

        /// <summary>The run's clock, against which each call's end is noted.</summary>
        public void Start(Stopwatch run) => _run = run;

        public int Count
        {
            get
            {
                lock (_calls)
                {
                    return _calls.Count;
                }
            }
        }

        /// <summary>
        /// One call; its reply's root when it answered 200 with the expected "result", else null (an error
        /// is logged). A try that got no answer (a dropped connection, a load balancer's 502-504) is made
        /// again up to the retries, after a second's wait, as the game does.
        /// </summary>
        public async Task<JsonElement?> Call(string kind, HttpClient http, HttpMethod method, string path, string? json, string? bearer, int expected, Func<Task<string>>? renew = null)
        {
            var watch = Stopwatch.StartNew();
            string? error = null;
            JsonElement? root = null;
            int tries = 0;
            while (true)
            {
                tries++;
                bool again = false;
                (root, error, again) = await Try(kind, http, method, path, json, bearer, expected);
                if (!again || tries > retries)
                {
                    break;
                }

                await Task.Delay(1000);
                if (renew is not null)
                {
                    try
                    {
                        path = await renew();
                    }
                    catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or JsonException or KeyNotFoundException)
                    {
                        // tried again as it was
                    }
                }
            }

            watch.Stop();
            lock (_calls)
            {
                _calls.Add((kind, watch.Elapsed.TotalMilliseconds, error, tries, _run.Elapsed.TotalMilliseconds));
            }

            return root;
        }

        private static async Task<(JsonElement? Root, string? Error, bool Again)> Try(string kind, HttpClient http, HttpMethod method, string path, string? json, string? bearer, int expected)
        {
            using var request = new HttpRequestMessage(method, path);
            if (json is not null)
            {
                request.Content = new StringContent(json, Encoding.UTF8, "application/json");
            }

            if (bearer is not null)
            {
                request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + bearer);
            }

            try
            {
                using var response = await http.SendAsync(request);
                string text = await response.Content.ReadAsStringAsync();
                if (response.StatusCode != HttpStatusCode.OK)
                {
                    bool lost = response.StatusCode is HttpStatusCode.BadGateway or HttpStatusCode.ServiceUnavailable or HttpStatusCode.GatewayTimeout;
                    return (null, $"{kind} {(int)response.StatusCode} {Shorten(text)}", lost);
                }

                using var document = JsonDocument.Parse(text);
                int result = document.RootElement.GetProperty("result").GetInt32();
                return result == expected ? (document.RootElement.Clone(), null, false) : (null, $"{kind} result {result}", false);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
            {
                return (null, $"{kind} {e.GetType().Name}", true);
            }
            catch (Exception e) when (e is JsonException or KeyNotFoundException)
            {
                return (null, $"{kind} {e.GetType().Name}", false);
            }
        }

        public (int Count, int Errors, int Late, int Tried, double P50, double P95, double P99, double Max) Summary(string? kind, int timeoutMs)
        {
            List<(string Kind, double Ms, string? Error, int Tries, double EndedMs)> calls;
            lock (_calls)
            {
                calls = _calls.Where(c => kind is null || c.Kind == kind).ToList();
            }

            if (calls.Count == 0)
            {
                return (0, 0, 0, 0, 0, 0, 0, 0);
            }

            var times = calls.Select(c => c.Ms).Order().ToArray();
            double At(double q) => times[Math.Min(times.Length - 1, (int)Math.Ceiling(q * times.Length) - 1)];
            return (calls.Count, calls.Count(c => c.Error is not null), calls.Count(c => c.Ms > timeoutMs), calls.Count(c => c.Tries > 1),
                At(0.50), At(0.95), At(0.99), times[^1]);
        }

        /// <summary>The calls that ended in each whole second of the run, and how many of them were late.</summary>
        public List<(int Calls, int Late)> PerSecond(int timeoutMs)
        {
            var seconds = new List<(int Calls, int Late)>();
            lock (_calls)
            {
                foreach (var call in _calls)
                {
                    int second = (int)(call.EndedMs / 1000);
                    while (seconds.Count <= second)
                    {
                        seconds.Add((0, 0));
                    }

                    seconds[second] = (seconds[second].Calls + 1, seconds[second].Late + (call.Ms > timeoutMs ? 1 : 0));
                }
            }

            return seconds;
        }

        public Dictionary<string, int> ErrorKinds()
        {
            lock (_calls)
            {
                return _calls.Where(c => c.Error is not null).GroupBy(c => c.Error!).ToDictionary(g => g.Key, g => g.Count());
            }
        }

        private static string Shorten(string text) => text.Length <= 60 ? text : text[..60];
    }
}
