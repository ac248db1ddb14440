/*
 * Runs the same JSON texts through five readers and pins what each accepts, what value kinds it
 * yields and how it refuses. QMJson.ParseJson and QMUtil.ParseJson build trees, QMUtil.parseJson
 * and CloudSaveManager.parseResponse build flat maps keyed by member name, and SignInReply.Parse
 * fills a typed reply. QMJson and SignInReply refuse with null, while the others throw, so their
 * callers must handle failure differently. The remaining tests cover the request body writers, the
 * retry helper and LazyRequest, which is driven by hand on the manual clock of a fresh NetWorld
 * built for each test.
 */
using System.Text.Json;
using QMModel;
using QMNetwork;

namespace Vornish.Game.Tests.Server;

public sealed class JsonHelperTests : IDisposable
{
    /// <summary>
    /// Half-second frames let the lazy request test count its time limit in whole frames: 29 frames
    /// make 14.5 s and the 30th reaches 15 s.
    /// </summary>
    private readonly NetWorld _n = new(dt: 0.5f);

    public void Dispose() => _n.Dispose();

    [Fact]
    public void A_reply_becomes_a_tree_of_numbers_texts_objects_and_lists_without_booleans_or_nulls()
    {
        // The true inside b and the null under e are dropped while reading, so b shrinks to two
        // items and e is not even a key.
        var json = QMJson.ParseJson("""{"a":1,"b":[1,"x",true],"c":{"d":2.5},"e":null,"f":9000000000,"g":1e2}""")!;
        Assert.Equal(1, json.m_dict!["a"]);
        Assert.Equal([1, "x"], json.GetList("b")!);
        Assert.Equal(2.5, json.GetJson("c")!.m_dict!["d"]);
        Assert.False(json.HasKey("e"));
        // This value is past the range of an int, so it arrives as a long, while smaller whole
        // numbers arrive as ints.
        Assert.Equal(9_000_000_000L, json.m_dict["f"]);
        Assert.Equal(100.0, json.m_dict["g"]);
        // The five are a, b, c, f and g; the dropped e is not counted.
        Assert.Equal(5, json.size);
    }

    /// <summary>
    /// Covers a root that is not an object, texts cut off inside an object or a list, and repeated
    /// names at the root and one level down. All of them come back as null, so no exception reaches
    /// the caller.
    /// </summary>
    [Theory]
    [InlineData("[1,2]")]
    [InlineData("")]
    [InlineData("{\"a\":1")]
    [InlineData("{\"a\":[1,2")]
    [InlineData("{\"a\":1,\"a\":2}")]
    [InlineData("{\"o\":{\"k\":1,\"k\":2}}")]
    [InlineData("<html>500</html>")]
    [InlineData("\"text\"")]
    public void Anything_but_one_well_formed_object_gives_null(string text) => Assert.Null(QMJson.ParseJson(text));

    [Fact]
    public void The_accessors_fall_back_to_their_defaults()
    {
        var json = QMJson.ParseJson("""{"s":"12","h":2.5,"t":3.5,"n":7,"o":{},"l":[],"w":"x1","big":9000000000}""")!;
        Assert.Equal(-1, json.GetInt32("missing"));
        // A text holding digits is converted, so a server may send a number in quotes.
        Assert.Equal(12, json.GetInt32("s"));
        // Halves round to the even neighbour, as Convert.ToInt32 does: 2.5 gives 2 here and 3.5
        // gives 4 on the next line.
        Assert.Equal(2, json.GetInt32("h"));
        Assert.Equal(4, json.GetInt32("t"));
        // The default of -1 stands in for a missing member only. A value that is present but
        // cannot become an int throws: "x1" by its form, 9000000000 by its size.
        Assert.Throws<FormatException>(() => json.GetInt32("w"));
        Assert.Throws<OverflowException>(() => json.GetInt32("big"));
        Assert.Equal("7", json.GetString("n"));
        Assert.Equal("", json.GetString("missing"));
        // A missing object is replaced by an empty QMJson, so lookups can be chained without a
        // null check. A member of another kind gives null instead, as n does on the next line.
        Assert.Equal(0, json.GetJson("missing")!.size);
        Assert.Null(json.GetJson("n"));
        Assert.NotNull(json.GetJson("o"));
        Assert.Null(json.GetList("o"));
        Assert.Empty(json.GetList("l")!);
        // A QMJson over a null map answers every accessor tried here as an empty object would.
        var none = new QMJson(null);
        Assert.Equal(-1, none.GetInt32("a"));
        Assert.Equal("", none.GetString("a"));
        Assert.Equal(0, none.GetJson("a")!.size);
        // Reads as -1, the same as a reply without a result, so code that tests for result 0 takes
        // it as a failure.
        Assert.Equal(-1, LazyRequest.FailedJson.GetInt32("result"));
    }

    /// <summary>
    /// Each text holds something besides one complete value: a trailing comma, leftover text, a
    /// second object, a comment, or nothing but a blank.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":1,}")]
    [InlineData("{\"a\":1} x")]
    [InlineData("{\"a\":1}{\"b\":2}")]
    [InlineData("{\"a\":1 /* note */}")]
    [InlineData(" ")]
    public void Every_reader_refuses_what_is_not_exactly_one_JSON_value(string text)
    {
        // the three readers disagreed here: the flat one took a trailing comma, the tree ones
        // ignored what followed the object; now all refuse, each in its own way
        Assert.Null(QMJson.ParseJson(text));
        // ThrowsAny is needed because System.Text.Json throws a type derived from JsonException
        // for malformed text, which the exact-type Throws would not accept.
        Assert.ThrowsAny<JsonException>(() => QMUtil.ParseJson(text));
        Assert.ThrowsAny<JsonException>(() => QMUtil.parseJson(text));
        Assert.ThrowsAny<JsonException>(() => CloudSaveManager.parseResponse(text));
        Assert.Null(SignInReply.Parse(text));
    }

    [Fact]
    public void A_name_repeated_in_one_object_is_refused_by_every_reader()
    {
        const string text = """{"a":1,"a":2}""";
        Assert.Null(QMJson.ParseJson(text));
        // the utilities' tree reader used to keep the last value
        Assert.Throws<ArgumentException>(() => QMUtil.ParseJson(text));
        Assert.Throws<ArgumentException>(() => QMUtil.parseJson(text));
        Assert.Throws<ArgumentException>(() => CloudSaveManager.parseResponse(text));
        // The two results contradict each other, 0 for success and -7 for a refusal. The whole
        // reply is refused, so neither of them wins by its position.
        Assert.Null(SignInReply.Parse("""{"result":0,"nick":"a","time":1700000000,"result":-7}"""));

        // in two objects it is two members of a tree, but one name twice in a flat map
        const string nested = """{"o":{"k":1},"p":{"k":2}}""";
        Assert.Equal(1, QMJson.ParseJson(nested)!.GetJson("o")!.GetInt32("k"));
        Assert.Equal(2, ((Dictionary<string, object>)QMUtil.ParseJson(nested)["p"])["k"]);
        // A flat map forgets which object a member came from, so the k of o and the k of p claim
        // the same key and the second one throws.
        Assert.Throws<ArgumentException>(() => QMUtil.parseJson(nested));
        Assert.Throws<ArgumentException>(() => CloudSaveManager.parseResponse(nested));
    }

    [Fact]
    public void The_sign_in_reply_tells_a_null_nickname_from_a_missing_one()
    {
        // null is the server's "no nickname yet"; a missing nickname breaks its contract
        var none = SignInReply.Parse("""{"result":0,"nick":null,"time":1700000000,"token":12,"week":"1"}""")!;
        // hasNick tells that the member was present, not that it holds a name: for a null it is
        // true and nick is filled with the text "empty".
        Assert.True(none.hasNick);
        Assert.Equal("empty", none.nick);
        // Number and text are interchangeable here: the numeric token 12 is read as text, and the
        // quoted week "1" as a number.
        Assert.Equal("12", none.token);
        Assert.Equal(1, none.week);
        Assert.Null(SignInReply.Parse("""{"result":0,"time":1700000000}"""));
        // a refusal needs neither
        Assert.Equal(-3, SignInReply.Parse("""{"result":-3}""")!.result);
    }

    [Fact]
    public void The_flat_readers_are_one_an_array_item_or_a_bare_value_has_no_name()
    {
        // the cloud's reader filed an array's items and a bare value under the last name read
        // (or "") and so failed on an array of two; now it reads as the utilities' flat reader
        foreach (var text in new[] { """{"result":0,"l":[1,2],"o":{"token":"t","m":[{"x":2.5}]},"b":true,"n":null,"big":9000000000}""", "[1]", "5", "\"s\"" })
        {
            Assert.Equal(QMUtil.parseJson(text), CloudSaveManager.parseResponse(text));
        }
        var flat = CloudSaveManager.parseResponse("""{"result":0,"l":[1,2],"o":{"token":"t","m":[{"x":2.5}]},"b":true,"n":null,"big":9000000000}""");
        // The items 1 and 2 have no name and vanish, as do the boolean and the null. The members
        // token and x are lifted out of their nested objects to the top level, x even from inside
        // an array.
        Assert.Equal(new Dictionary<string, object> { ["result"] = 0, ["token"] = "t", ["x"] = 2.5, ["big"] = 9_000_000_000L }, flat);
        Assert.Empty(CloudSaveManager.parseResponse("[1]"));
        Assert.Empty(QMUtil.parseJson("\"s\""));
        // The 0 sits in an array and so is not filed under result; a caller looking for result
        // finds no such key.
        Assert.Empty(CloudSaveManager.parseResponse("""{"result":[0]}"""));
    }

    [Fact]
    public void Every_reader_gives_numbers_the_same_kinds()
    {
        const string text = """{"i":-7,"z":-0,"l":-9000000000,"d":1.0,"e":1e2,"w":99999999999999999999}""";
        var tree = QMJson.ParseJson(text)!.m_dict!;
        var plain = QMUtil.ParseJson(text);
        // The tree and the plain map can join the flat ones in this loop because the text has no
        // nesting, so all four are maps from name to value.
        foreach (var flat in new[] { QMUtil.parseJson(text), CloudSaveManager.parseResponse(text), plain, tree })
        {
            Assert.Equal(-7, flat["i"]);
            Assert.Equal(0, flat["z"]);
            Assert.Equal(-9_000_000_000L, flat["l"]);
            // The way a number is written decides its kind: a fraction or an exponent makes a
            // double even when the value is whole, as with 1.0 and 1e2.
            Assert.Equal(1.0, flat["d"]);
            Assert.Equal(100.0, flat["e"]);
            // Twenty nines do not fit a long, so the value falls back to the nearest double, which
            // is 1e20.
            Assert.Equal(1e20, flat["w"]);
        }
    }

    [Fact]
    public void Objects_are_reply_trees_in_the_reply_reader_and_plain_maps_in_the_utilities()
    {
        const string text = """{"a":{"b":[1,{"c":3}]}}""";
        var json = QMJson.ParseJson(text)!;
        var list = json.GetJson("a")!.GetList("b")!;
        Assert.Equal(3, Assert.IsType<QMJson>(list[1]).GetInt32("c"));
        var map = QMUtil.ParseJson(text);
        var plainList = Assert.IsType<List<object>>(Assert.IsType<Dictionary<string, object>>(map["a"])["b"]);
        Assert.Equal(3, Assert.IsType<Dictionary<string, object>>(plainList[1])["c"]);
        // The text is also cut short, yet the complaint is about the root: the check for an
        // opening object comes before the missing bracket is noticed.
        Assert.Equal("Not start with object", Assert.Throws<FormatException>(() => QMUtil.ParseJson("[1")).Message);
    }

    [Fact]
    public void A_body_starts_with_the_identity_and_keeps_the_order_members_were_added_in()
    {
        // The id is set before the body is created, because the identity members at its head
        // include the uuid.
        _n.Dm.UniqueID = "u-1";
        var p = new PostParameter();
        p.addValue("nick", "보르\"니");
        p.addValue("n", 5);
        Assert.Equal("{\"app\":\"vornishg\",\"os\":\"and\",\"appVersion\":\"" + ServerAddresses.AppVersionName
            + "\",\"uuid\":\"u-1\",\"nick\":\"보르\\\"니\",\"n\":5}", p.finish());
        // Finishing twice gives the same text, so reading a body does not add a second closing
        // brace to it.
        Assert.Equal(p.finish(), p.finish());
        // The two body writers spell the version member differently, appVersion and AppVersion.
        // JSON names are case-sensitive, so one writer cannot simply replace the other.
        Assert.Contains("\"AppVersion\":", new QMPostParameter().finish());
    }

    [Fact]
    public void TrySafe_runs_until_a_run_completes_five_runs_at_most()
    {
        var runs = 0;
        Assert.True(TrySafe.Try(() =>
        {
            // Runs 1 to 3 throw and the fourth completes, which ends the retrying with true.
            if (++runs < 4)
            {
                throw new InvalidOperationException();
            }
        }));
        Assert.Equal(4, runs);
        runs = 0;
        // The exception of the last run is swallowed as well; the caller learns of the failure
        // only through the false.
        Assert.False(TrySafe.Try(() =>
        {
            runs++;
            throw new FormatException();
        }));
        Assert.Equal(5, runs);
    }

    [Fact]
    public void A_lazy_request_runs_one_at_a_time_waits_its_interval_after_a_reply_but_not_after_a_time_out()
    {
        var owner = _n.World.CreateObject("Owner").AddComponent<Probe>();
        var lazy = new LazyRequest(owner, 50_000, true);
        var results = new List<(LazyRequest.Result Kind, int? Result)>();
        // The json handed to the handler can be null, both after a time-out and for a body that
        // does not parse.
        LazyRequest.ResultHandler record = (json, r) => results.Add((r, json?.GetInt32("result")));
        Vornish.Engine.HttpTransfer Get() => _n.World.Platform.Http.Get(NetWorld.Base + "auth");

        Assert.True(lazy.TryRequest(Get, record));
        // Refused because the first transfer is still out. The handler is not told of this
        // refusal, as the single result below shows.
        Assert.False(lazy.TryRequest(Get, record));
        _n.Answer(_n.Call(0), "{\"result\":0}");
        _n.Step();
        Assert.Equal([(LazyRequest.Result.Success, 0)], results);
        Assert.False(lazy.IsWorking);

        // The interval of 50,000 ms is counted from the reply: one millisecond short is refused,
        // and the next millisecond is allowed.
        _n.Time.Milliseconds += 49_999;
        Assert.False(lazy.TryRequest(Get, record));
        _n.Time.Milliseconds += 1;
        Assert.True(lazy.TryRequest(Get, record));
        _n.Call(1);
        _n.Step(29); // 14.5 s of real time
        Assert.Single(results);
        _n.Step();
        Assert.Equal((LazyRequest.Result.TimeOut, null), results[^1]);
        Assert.True(lazy.TryRequest(Get, record));

        // An unreadable body still counts as Success, only with a null json, so a handler must
        // check both.
        _n.Answer(_n.Call(2), "not json");
        _n.Step();
        Assert.Equal((LazyRequest.Result.Success, null), results[^1]);
        _n.Time.Milliseconds += 50_000;
        // When the factory yields no transfer, the call returns false and yet reports TimeOut to
        // the handler, unlike the refusals above, which stay silent.
        Assert.False(lazy.TryRequest(() => null, record));
        Assert.Equal(LazyRequest.Result.TimeOut, results[^1].Kind);
    }

    [Fact]
    public void A_lazy_request_made_unable_to_start_waits_a_whole_interval_first()
    {
        var owner = _n.World.CreateObject("Owner").AddComponent<Probe>();
        // The false makes the interval run from construction, as though a request had just been
        // answered.
        var lazy = new LazyRequest(owner, 1000, false);
        Assert.False(lazy.CanTryRequest());
        _n.Time.Milliseconds += 1000;
        Assert.True(lazy.CanTryRequest());

        // one able to start can, even on a machine whose counter has just begun
        _n.Time.Milliseconds = 5;
        Assert.True(new LazyRequest(owner, 50_000, true).CanTryRequest());
    }

    /// <summary>
    /// LazyRequest needs a component as its owner, and this one adds no behaviour of its own to the
    /// frames.
    /// </summary>
    private sealed class Probe : Vornish.Engine.Component
    {
    }
}
