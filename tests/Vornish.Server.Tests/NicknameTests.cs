/*
 * Tests the renaming of players over HTTP: which names are taken, how two names are compared, and
 * who may rename whom. A test first puts the server for its chosen store in fx, registers players
 * there, renames them through SetNick and reads the kept name back through NickAtSignIn. Refusals
 * are told apart by result: -2 for a name that is not allowed, -3 for one another player holds, -4
 * for a wrong token. The re-keying test also writes rows straight into the database and calls the
 * device store itself.
 */
using System.Text.Json;

namespace Vornish.Server.Tests;

public sealed class NicknameTests(StoreFixtures stores) : IClassFixture<StoreFixtures>
{
    /// <summary>
    /// Set at the start of each test, since the store differs by test. SetNick and NickAtSignIn
    /// read it, so calling them before that assignment fails on null.
    /// </summary>
    private ServerFixture fx = null!;

    // The game appends the path to a base ending in '/', hence the double slash.
    private Task<Answer> SetNick(Player player, string nick, string? token = null) =>
        fx.Post("/prod//profiles/nick", $$"""{"uuid":"{{player.Uuid}}","nick":{{JsonSerializer.Serialize(nick)}},"token":"{{token ?? player.Token}}"}""");

    /// <summary>
    /// Signs in with the player's own token and reads the name from the reply. A player without a
    /// name gives null, but a reply that lacks the member altogether throws.
    /// </summary>
    private async Task<string?> NickAtSignIn(Player player) =>
        (await fx.SignIn(player.Uuid, player.Token)).Body.GetProperty("nick").GetString();

    [Theory, OnSqlite, OnPostgres]
    public async Task A_new_name_is_kept_and_returned_at_sign_in(string store)
    {
        fx = await stores.On(store);
        var player = await fx.NewPlayer();
        Assert.Equal(0, (await SetNick(player, "용사Ada")).Result);
        Assert.Equal("용사Ada", await NickAtSignIn(player));

        // Renaming to one's own name again is no clash.
        Assert.Equal(0, (await SetNick(player, "용사Ada")).Result);
    }

    /// <summary>
    /// The refused names are checked against a name already kept, because a refusal that also wiped
    /// the old name would otherwise pass. Any result but 0 will do here; the exact code for a name
    /// that is not allowed is checked in the next test.
    /// </summary>
    [Theory]
    [InlineData("Quintessential")] // 14 characters
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("tab\there")]
    [InlineData("rtl\u202Eevil")]
    public async Task Long_blank_or_hidden_character_names_are_refused_and_the_old_one_stays(string nick)
    {
        fx = await stores.On(Stores.Sqlite);
        var player = await fx.NewPlayer();
        // Six letters and four characters of the uuid make 10, which fits the length limit and
        // keeps the name apart from other players'. The result is not checked here, but the last
        // assertion fails if this rename was refused.
        await SetNick(player, "Keeper" + player.Uuid[..4]);

        Assert.NotEqual(0, (await SetNick(player, nick)).Result);
        Assert.Equal("Keeper" + player.Uuid[..4], await NickAtSignIn(player));
    }

    [Theory]
    [InlineData("V\u043Ernish")] // a Cyrillic o among Latin letters
    [InlineData("\u3164")] // the Hangul filler, alone or at the end
    [InlineData("Name\u3164")]
    [InlineData("\u115FName")]
    [InlineData("\u2800\u2800")] // the blank braille cell
    [InlineData("Name\u2800")]
    [InlineData("a\u0301\u0302\u0303")] // three marks on one letter
    [InlineData("\u0301abc")] // a mark on no letter
    [InlineData("A\u00A0\u00A0B")] // two blanks in a row
    [InlineData("Var\uFE0Fiant")] // a variation selector
    public async Task Look_alike_mixtures_and_names_of_blank_or_stacked_characters_are_refused(string nick)
    {
        fx = await stores.On(Stores.Sqlite);
        var player = await fx.NewPlayer();
        Assert.Equal(-2, (await SetNick(player, nick)).Result);
    }

    /// <summary>
    /// The counterpart of the refusals above: scripts that are written together in one language may
    /// mix, while a Cyrillic letter inside a Latin word may not. Tightening the script or mark
    /// rules must keep these names at 0.
    /// </summary>
    [Theory]
    [InlineData("山田タロウ")] // Japanese: Han and Katakana
    [InlineData("김철수abc")] // Korean with Latin letters
    [InlineData("陳大文ㄅ")] // Chinese with Bopomofo
    [InlineData("Vi\u1EC7t")] // two marks on one letter
    [InlineData("Ma Yi")]
    [InlineData("Сергей")] // Cyrillic alone
    public async Task Names_of_one_writing_are_taken(string nick)
    {
        fx = await stores.On(Stores.Sqlite);
        var player = await fx.NewPlayer();
        Assert.Equal(0, (await SetNick(player, nick)).Result);
    }

    [Fact]
    public async Task Twelve_characters_fit_even_when_they_are_made_of_combining_marks()
    {
        fx = await stores.On(Stores.Sqlite);
        var player = await fx.NewPlayer();
        // Six pairs of e and an accent plus six letters are 18 UTF-16 units but 12 visible
        // characters. A limit counted in units that refuses the 14 of "Quintessential" would
        // refuse this name as well.
        Assert.Equal(0, (await SetNick(player, "e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301abcdef")).Result);
    }

    /// <summary>
    /// The first name is held and the second must compare equal to it. For instance ß has to fold
    /// to SS for "Straße" to meet "STRASSE", and the ligature in "ﬁne" has to open into two letters
    /// to meet "FINE". The holders differ from case to case, so one case's holder cannot make
    /// another's first rename clash.
    /// </summary>
    [Theory]
    [InlineData("Taken", "Taken")]
    [InlineData("Taken2", "tAKEN2")]
    [InlineData("Wide", "Ｗｉｄｅ")]
    [InlineData("Spaced", " Spaced ")]
    [InlineData(" Padded", "Padded　")]
    [InlineData("ﬁne", "FINE")]
    [InlineData("Straße", "STRASSE")]
    [InlineData("Ⓒircle", "circle")]
    [InlineData("KelvinK", "kelvink")]
    [InlineData("Café", "Café")]
    public async Task A_name_another_player_holds_is_refused_in_any_case_width_or_look_alike_form(string holder, string attempt)
    {
        fx = await stores.On(Stores.Sqlite);
        var first = await fx.NewPlayer();
        var second = await fx.NewPlayer();
        Assert.Equal(0, (await SetNick(first, holder)).Result);

        Assert.Equal(-3, (await SetNick(second, attempt)).Result);
        // A new player has no name, so null shows that the refused attempt left nothing behind.
        Assert.Null(await NickAtSignIn(second));
    }

    [Fact]
    public async Task A_name_is_kept_without_its_surrounding_blanks()
    {
        fx = await stores.On(Stores.Sqlite);
        var player = await fx.NewPlayer();
        Assert.Equal(0, (await SetNick(player, "  Trimmed ")).Result);
        Assert.Equal("Trimmed", await NickAtSignIn(player));
    }

    /// <summary>
    /// Under the old keys 'OLD' and ' OLD' the two names did not clash; with blanks trimmed they
    /// do. The rows are written by SQL because a rename would trim the blank and refuse the second
    /// name. After the keys are made anew, "OLD" is still held against a third player, and the
    /// second player goes on seeing " old" exactly as it was stored.
    /// </summary>
    [Theory, OnSqlite, OnPostgres]
    public async Task Names_kept_under_the_older_comparison_get_their_keys_anew_and_a_clash_reserves_nothing(string store)
    {
        fx = await stores.On(store);
        var first = await fx.NewPlayer();
        var second = await fx.NewPlayer();
        var third = await fx.NewPlayer();
        fx.Execute("""
            UPDATE devices SET nick = 'Old', nick_key = 'OLD' WHERE uuid = @first;
            UPDATE devices SET nick = ' old', nick_key = ' OLD' WHERE uuid = @second;
            DELETE FROM meta WHERE key = 'nick_key_version';
            """, ("first", first.Uuid), ("second", second.Uuid));

        fx.Server.Context.Accounts.Devices.RekeyNicknames();
        Assert.Equal(-3, (await SetNick(third, "OLD")).Result);
        Assert.Equal(" old", await NickAtSignIn(second));
    }

    [Fact]
    public async Task Without_the_confirm_token_nobody_can_rename_a_player()
    {
        fx = await stores.On(Stores.Sqlite);
        var victim = await fx.NewPlayer();
        await SetNick(victim, "Original");
        // The name itself would be accepted, so -4 can come from nothing but the token.
        Assert.Equal(-4, (await SetNick(victim, "Hijacked", token: "guess")).Result);
        Assert.Equal("Original", await NickAtSignIn(victim));
    }

    [Fact]
    public async Task A_name_shaped_like_sql_is_stored_as_plain_text()
    {
        fx = await stores.On(Stores.Sqlite);
        var player = await fx.NewPlayer();
        long devices = fx.Count("devices");
        // The text has 8 characters, within the length limit, so it gets as far as the database.
        // The device count before and after shows that the table is still there with its rows.
        Assert.Equal(0, (await SetNick(player, "';DROP--")).Result);
        Assert.Equal("';DROP--", await NickAtSignIn(player));
        Assert.Equal(devices, fx.Count("devices"));
    }
}
