/*
 * Parses the request body as a state machine fed one pipe segment at a time. ReadAsync checks type
 * and size, then hands each segment to Feed, which moves the machine on through Step, or takes
 * runs of the big value through TakeBase64. Keys and small values gather in one raw buffer that
 * ParseRaw turns into elements, while the big value gathers in a block that Decode empties into
 * pooled chunks. Position, escape and depth all live in fields, so a segment may end anywhere,
 * even inside an escape. A caller gets an instance only once the object has closed, and must
 * dispose it to give the chunks back.
 */
using System.Buffers;
using System.Buffers.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace Vornish.Server.Http;

/// <summary>
/// A request body read as it arrives: one JSON object whose members are small values, except one that
/// carries a Base64 text of any length (a save), which is decoded on the way into pooled chunks. So the
/// body is never held whole: an upload costs the bytes it carries, once. Nested members are passed over.
/// </summary>
internal sealed class StreamedJson : IDisposable
{
    /// <summary>
    /// Counts raw bytes as sent, escapes unfolded and the closing quote included, so a small text
    /// holds at most 4095 bytes between its quotes.
    /// </summary>
    private const int MaxSmallValue = 4096;
    private const int MaxKey = 256;
    /// <summary>
    /// The bracket that opens a nested member is level 1, so 16 open levels pass and a 17th fails
    /// the body.
    /// </summary>
    private const int MaxDepth = 16;
    private const int Base64Block = 4096; // a multiple of 4: decoded whole, 3072 bytes

    private static readonly SearchValues<byte> Base64Text =
        SearchValues.Create("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789+/="u8);

    private readonly string _bigMember;
    private readonly Dictionary<string, JsonElement> _members = new(StringComparer.Ordinal);
    /// <summary>
    /// Shared by keys, small texts and tokens, one at a time. Collect lets in at most MaxSmallValue
    /// + 1 bytes with both quotes, so the writes stay inside the array.
    /// </summary>
    private readonly byte[] _raw = new byte[MaxSmallValue + 2];
    private readonly byte[] _base64 = new byte[Base64Block];
    private readonly byte[] _decoded = new byte[Base64Block / 4 * 3];
    private int _rawLength;
    private int _base64Length;
    private State _state = State.Start;
    /// <summary>
    /// Whether the last byte was a backslash still waiting for its partner. Keys, small texts, the
    /// big text and nested texts share it, so each resets it on starting.
    /// </summary>
    private bool _escaped;
    private int _unicodeDigits = -1;
    private int _unicodeValue;
    private int _depth;
    private bool _nestedInString;
    private string? _key;

    private StreamedJson(string bigMember) => _bigMember = bigMember;

    /// <summary>
    /// What the next byte may be. KeyOrEnd, right after the opening brace, accepts a closing one;
    /// KeyStart, after a comma, does not, so {"a":1,} fails. Failed is final: Feed takes nothing
    /// more once it is reached.
    /// </summary>
    private enum State
    {
        Start,
        KeyOrEnd,
        KeyStart,
        Key,
        Colon,
        Value,
        SmallString,
        Token,
        Big,
        Nested,
        CommaOrEnd,
        Done,
        Failed,
    }

    /// <summary>The small members by name.</summary>
    public IReadOnlyDictionary<string, JsonElement> Members => _members;

    /// <summary>The decoded bytes of the Base64 member; null when it was absent or not a text.</summary>
    public PooledBytes? Bytes { get; private set; }

    /// <summary>The Base64 member was a text, but not Base64.</summary>
    public bool BytesInvalid { get; private set; }

    /// <summary>
    /// The kind is checked first because GetString throws on numbers and on the undefined element
    /// kept for a nested member. Those read as null here, just like an absent name.
    /// </summary>
    public string? String(string name) => _members.TryGetValue(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// Null also for a number that does not fit a long or has a fraction, such as 1.5, and for
    /// digits sent as a text.
    /// </summary>
    public long? Int64(string name) =>
        _members.TryGetValue(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long n) ? n : null;

    /// <summary>
    /// The body, or null after a refusal has been written with <paramref name="refusal"/> as its "result":
    /// 415 for another content type, 413 past <paramref name="maxBytes"/>, 400 for anything but a JSON object.
    /// </summary>
    public static async Task<StreamedJson?> ReadAsync(HttpContext context, int maxBytes, int refusal, string bigMember)
    {
        if (!JsonBody.IsJson(context.Request.ContentType))
        {
            await Reply.Result(context, refusal, StatusCodes.Status415UnsupportedMediaType);
            return null;
        }

        // A body sent without a declared length has null here, which compares as false, so it
        // passes on to the running count below.
        if (context.Request.ContentLength > maxBytes)
        {
            await Reply.Result(context, refusal, StatusCodes.Status413PayloadTooLarge);
            return null;
        }

        var body = new StreamedJson(bigMember);
        var reader = context.Request.BodyReader;
        var deadline = BodyDeadline.Token(context);
        long total = 0;
        try
        {
            // A body that fails to parse is still read on up to the limit (and no further, nothing of it kept),
            // so that one too long is told so rather than called malformed.
            while (true)
            {
                System.IO.Pipelines.ReadResult read;
                try
                {
                    read = await reader.ReadAsync(deadline);
                }
                catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
                {
                    // The server's own size limit struck first. The largest total sends this down
                    // the same 413 path as a body over maxBytes.
                    total = long.MaxValue;
                    break;
                }

                foreach (var segment in read.Buffer)
                {
                    total += segment.Length;
                    if (total > maxBytes)
                    {
                        // Leaves only the segment loop: the pipe must still be advanced below
                        // before the outer loop ends.
                        break;
                    }

                    if (body._state != State.Failed)
                    {
                        body.Feed(segment.Span);
                    }
                }

                // Everything is marked consumed, whatever was parsed, because the parser has
                // already copied what it needs into its own buffers. The next read then waits for
                // new bytes.
                reader.AdvanceTo(read.Buffer.End);
                if (read.IsCompleted || total > maxBytes)
                {
                    break;
                }
            }
        }
        catch (OperationCanceledException) when (BodyDeadline.Passed(context))
        {
            body.Dispose();
            await BodyDeadline.Refuse(context, refusal);
            return null;
        }
        catch
        {
            // Chunks may already be rented when a read fails, and no caller has the instance yet
            // to dispose it.
            body.Dispose();
            throw;
        }

        // Size is judged before syntax, so a body both too long and malformed gets 413.
        if (total > maxBytes)
        {
            body.Dispose();
            await Reply.Result(context, refusal, StatusCodes.Status413PayloadTooLarge);
            return null;
        }

        // Catches bodies that broke off as well as malformed ones: an empty body is still in
        // Start, and one cut short is in whatever state it had reached.
        if (body._state != State.Done)
        {
            body.Dispose();
            await Reply.Result(context, refusal, StatusCodes.Status400BadRequest);
            return null;
        }

        return body;
    }

    /// <summary>
    /// Only the decoded bytes are pooled; the members are clones with memory of their own.
    /// </summary>
    public void Dispose() => Bytes?.Dispose();

    private void Feed(ReadOnlySpan<byte> data)
    {
        int i = 0;
        while (i < data.Length && _state != State.Failed)
        {
            // Inside the big value, a run of plain Base64 characters (nearly all of it) is taken whole; an
            // escape, a blank or the closing quote goes a character at a time.
            if (_state == State.Big && !_escaped && _unicodeDigits < 0 && !BytesInvalid)
            {
                int run = data[i..].IndexOfAnyExcept(Base64Text);
                run = run < 0 ? data.Length - i : run;
                if (run > 0)
                {
                    // The whole run is skipped even if decoding fails partway, which loses
                    // nothing: a run holds no quote or backslash, so the end of the text is still
                    // found.
                    TakeBase64(data.Slice(i, run));
                    i += run;
                    continue;
                }
            }

            Step(data[i++]);
        }
    }

    private void TakeBase64(ReadOnlySpan<byte> text)
    {
        while (text.Length > 0)
        {
            // as a character at a time: a full block is decoded only once more text follows
            if (_base64Length == Base64Block)
            {
                Decode(isFinal: false);
                if (BytesInvalid)
                {
                    return;
                }
            }

            // With 4000 characters held and a run of 500, the first pass copies 96 and fills the
            // block; the second decodes it to 3072 bytes and keeps the other 404.
            int n = Math.Min(text.Length, Base64Block - _base64Length);
            text[..n].CopyTo(_base64.AsSpan(_base64Length));
            _base64Length += n;
            text = text[n..];
        }
    }

    private static bool IsBlank(byte b) => b is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n';

    private void Step(byte b)
    {
        switch (_state)
        {
            case State.Start:
                if (!IsBlank(b))
                {
                    _state = b == '{' ? State.KeyOrEnd : State.Failed;
                }

                break;
            case State.KeyOrEnd:
            case State.KeyStart:
                if (IsBlank(b))
                {
                    break;
                }

                if (b == '}' && _state == State.KeyOrEnd)
                {
                    _state = State.Done;
                }
                else if (b == '"')
                {
                    StartRaw(b);
                    _state = State.Key;
                }
                else
                {
                    _state = State.Failed;
                }

                break;
            case State.Key:
                if (!Collect(b, MaxKey))
                {
                    break;
                }

                _key = ParseRaw() is { ValueKind: JsonValueKind.String } name ? name.GetString() : null;
                _state = _key is null || _members.ContainsKey(_key) || (_key == _bigMember && Bytes is not null) ? State.Failed : State.Colon;
                break;
            case State.Colon:
                if (!IsBlank(b))
                {
                    _state = b == ':' ? State.Value : State.Failed;
                }

                break;
            case State.Value:
                if (IsBlank(b))
                {
                    break;
                }

                // Only a text is streamed. A big member sent as a number or null is kept like a
                // small one, and Bytes stays null.
                if (b == '"' && _key == _bigMember)
                {
                    Bytes = new PooledBytes();
                    _base64Length = 0;
                    _escaped = false;
                    _unicodeDigits = -1;
                    _state = State.Big;
                }
                else if (b == '"')
                {
                    StartRaw(b);
                    _state = State.SmallString;
                }
                else if (b is (byte)'{' or (byte)'[')
                {
                    // An undefined element holds the name, so a later duplicate is still refused
                    // although the content is dropped.
                    _members[_key!] = default;
                    _depth = 1;
                    _nestedInString = false;
                    _escaped = false;
                    _state = State.Nested;
                }
                else
                {
                    _rawLength = 0;
                    _state = State.Token;
                    // The byte is already the first of the token, so it is stepped again in the
                    // new state. One that cannot start a token, as in {"a":}, leaves the buffer
                    // empty, which fails to parse.
                    Step(b);
                }

                break;
            case State.SmallString:
                if (Collect(b, MaxSmallValue))
                {
                    Keep();
                }

                break;
            case State.Token:
                if (char.IsAsciiLetterOrDigit((char)b) || b is (byte)'-' or (byte)'+' or (byte)'.')
                {
                    // A 65th character fails the body; the longest long, sign included, takes 20.
                    if (_rawLength == 64)
                    {
                        _state = State.Failed;
                        break;
                    }

                    _raw[_rawLength++] = b;
                    break;
                }

                Keep();
                if (_state != State.Failed)
                {
                    // A token has no closing mark: the byte that ends it belongs to what follows.
                    // In {"a":12} the brace first completes 12, then closes the object.
                    Step(b);
                }

                break;
            case State.Big:
                StepBase64(b);
                break;
            case State.Nested:
                StepNested(b);
                break;
            case State.CommaOrEnd:
                if (IsBlank(b))
                {
                    break;
                }

                _state = b switch
                {
                    (byte)',' => State.KeyStart,
                    (byte)'}' => State.Done,
                    _ => State.Failed,
                };
                break;
            case State.Done:
                if (!IsBlank(b))
                {
                    _state = State.Failed;
                }

                break;
        }
    }

    private void StartRaw(byte quote)
    {
        _raw[0] = quote;
        _rawLength = 1;
        _escaped = false;
    }

    // Adds a byte of a quoted text; true once its closing quote is in.
    private bool Collect(byte b, int max)
    {
        // Checked before the byte is stored, so a text whose closing quote has not come by the
        // limit fails and never overruns the buffer.
        if (_rawLength >= max + 1)
        {
            _state = State.Failed;
            return false;
        }

        _raw[_rawLength++] = b;
        if (_escaped)
        {
            _escaped = false;
            return false;
        }

        if (b == '\\')
        {
            _escaped = true;
            return false;
        }

        return b == '"';
    }

    /// <summary>
    /// Null means the bytes are not valid JSON; a JSON null comes back as an element of kind Null
    /// and is kept.
    /// </summary>
    private JsonElement? ParseRaw()
    {
        try
        {
            using var document = JsonDocument.Parse(_raw.AsMemory(0, _rawLength));
            // The document reads straight from the raw buffer, which the next key or value
            // overwrites, so the element has to be copied out.
            var value = document.RootElement.Clone();
            if (value.ValueKind == JsonValueKind.String)
            {
                _ = value.GetString(); // a lone surrogate in an escape fails here, not in a handler
            }

            return value;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return null;
        }
    }

    private void Keep()
    {
        if (ParseRaw() is { } value)
        {
            _members[_key!] = value;
            _state = State.CommaOrEnd;
        }
        else
        {
            _state = State.Failed;
        }
    }

    private void StepNested(byte b)
    {
        // Brackets inside a quoted text must not count towards the depth, and an escaped quote
        // must not end that text.
        if (_nestedInString)
        {
            if (_escaped)
            {
                _escaped = false;
            }
            else if (b == '\\')
            {
                _escaped = true;
            }
            else if (b == '"')
            {
                _nestedInString = false;
            }

            return;
        }

        switch (b)
        {
            case (byte)'"':
                _nestedInString = true;
                break;
            case (byte)'{' or (byte)'[':
                if (++_depth > MaxDepth)
                {
                    _state = State.Failed;
                }

                break;
            case (byte)'}' or (byte)']':
                if (--_depth == 0)
                {
                    _state = State.CommaOrEnd;
                }

                break;
        }
    }

    // The Base64 text, a character at a time: escapes ("\/", "\u002B" ...) stand for the characters they
    // name, blanks are passed over as Base64 decoders do, and whole blocks are decoded as they fill.
    private void StepBase64(byte b)
    {
        int c;
        if (_unicodeDigits >= 0)
        {
            int digit = b switch
            {
                >= (byte)'0' and <= (byte)'9' => b - '0',
                >= (byte)'a' and <= (byte)'f' => b - 'a' + 10,
                >= (byte)'A' and <= (byte)'F' => b - 'A' + 10,
                _ => -1,
            };
            if (digit < 0)
            {
                _state = State.Failed;
                return;
            }

            _unicodeValue = _unicodeValue * 16 + digit;
            if (++_unicodeDigits < 4)
            {
                return;
            }

            _unicodeDigits = -1;
            c = _unicodeValue;
        }
        else if (_escaped)
        {
            _escaped = false;
            switch (b)
            {
                case (byte)'u':
                    _unicodeDigits = 0;
                    _unicodeValue = 0;
                    return;
                // Escaped line breaks and tabs are blanks, skipped as the raw space is below.
                case (byte)'n' or (byte)'r' or (byte)'t':
                    return;
                case (byte)'"' or (byte)'\\' or (byte)'/' or (byte)'b' or (byte)'f':
                    c = b switch { (byte)'b' => '\b', (byte)'f' => '\f', _ => b };
                    break;
                default:
                    _state = State.Failed;
                    return;
            }
        }
        else if (b == '\\')
        {
            _escaped = true;
            return;
        }
        else if (b == '"')
        {
            FinishBase64();
            _state = State.CommaOrEnd;
            return;
        }
        else if (b < 0x20)
        {
            _state = State.Failed; // raw control characters are not JSON
            return;
        }
        else
        {
            c = b;
        }

        // Once the text is known not to be Base64 its characters are dropped, but the steps above
        // still run, to find the closing quote and to fail broken escapes.
        if (c is ' ' or '\t' or '\r' or '\n' || BytesInvalid)
        {
            return;
        }

        if (!(char.IsAsciiLetterOrDigit((char)c) || c is '+' or '/' or '='))
        {
            // Marks the value only, not the body: parsing goes on, so the caller still gets the
            // other members and can answer for the bad text itself.
            BytesInvalid = true;
            return;
        }

        // A full block is decoded only once more text follows, so padding always lands in the final one.
        if (_base64Length == Base64Block)
        {
            Decode(isFinal: false);
            if (BytesInvalid)
            {
                return;
            }
        }

        _base64[_base64Length++] = (byte)c;
    }

    /// <summary>
    /// Decodes what is left, up to a full block. An empty text decodes to nothing, leaving Bytes
    /// present with length 0; a leftover that is not whole groups of four, such as 5 characters, is
    /// invalid.
    /// </summary>
    private void FinishBase64()
    {
        if (!BytesInvalid)
        {
            Decode(isFinal: true);
        }
    }

    private void Decode(bool isFinal)
    {
        var status = Base64.DecodeFromUtf8(_base64.AsSpan(0, _base64Length), _decoded, out int consumed, out int written, isFinal);
        // Padding in a block that is not the final one is refused by the decoder, so text after
        // "=" ends up here. Blocks decoded earlier stay in Bytes, so BytesInvalid has to be
        // checked before they are used.
        if (status != System.Buffers.OperationStatus.Done || consumed != _base64Length)
        {
            BytesInvalid = true;
            return;
        }

        Bytes!.Write(_decoded.AsSpan(0, written));
        _base64Length = 0;
    }
}
