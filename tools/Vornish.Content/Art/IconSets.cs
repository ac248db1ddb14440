// SKPath's in-place building calls are marked obsolete in favour of SKPathBuilder; they still work and read better here.
#pragma warning disable CS0618

using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.RegularExpressions;
using SkiaSharp;

namespace Vornish.Content.Art;

/// <summary>
/// The two icon sets the art draws on, in Iconify JSON form: the game-icons silhouettes (CC BY 3.0)
/// and the Noto emoji pictures (Apache 2.0). Neither is committed; <see cref="Fetch"/> gets the
/// pinned package versions with npm into a folder outside the repository and checks their hashes.
/// </summary>
public sealed partial class IconSets
{
    /// <summary>
    /// Id and Version together name what npm is asked for, and Folder with Version names the unpack
    /// directory. Sha256 must be written as lower-case hex, because Fetch compares it as plain text
    /// with a lower-case digest.
    /// </summary>
    public sealed record Package(string Id, string Version, string Sha256, string Folder);

    /// <summary>
    /// A new version needs its new hash in the same edit, or the fetch stops at the hash
    /// comparison.
    /// </summary>
    public static readonly Package GameIcons = new("@iconify-json/game-icons", "1.2.4",
        "f5758efb34d91c4f50b941f355f16ee73938625e5996fabc25171288404460a4", "game-icons");

    public static readonly Package Noto = new("@iconify-json/noto", "1.2.9",
        "3e918d88fc945c0bb3d468dbace6f88caef67f01c9f0e7bcae0915a042e8f1ad", "noto");

    private readonly Dictionary<string, string> _gameIcons;
    private readonly Dictionary<string, string> _noto;
    /// <summary>
    /// Parsed paths by icon name. The dictionary also serves as the lock object for its own cache,
    /// as _pictures does for the emoji, so an icon lookup and an emoji lookup don't wait for each
    /// other.
    /// </summary>
    private readonly Dictionary<string, SKPath> _paths = [];
    private readonly Dictionary<string, SKPicture> _pictures = [];
    private readonly int _notoSize;

    private IconSets(Dictionary<string, string> gameIcons, Dictionary<string, string> noto, int notoSize)
    {
        _gameIcons = gameIcons;
        _noto = noto;
        _notoSize = notoSize;
    }

    public static string DefaultFolder => Path.Combine(Path.GetTempPath(), "vornish-art-sources");

    /// <summary>Loads both sets from <paramref name="folder"/>, fetching them first when missing.</summary>
    public static IconSets Load(string folder, TextWriter log)
    {
        // Both packages are on disk before either is parsed, so a failed download of the second
        // one ends the load before any JSON work.
        var gi = Fetch(GameIcons, folder, log);
        var no = Fetch(Noto, folder, log);
        // The game-icons size is dropped because Icon hands out path data in its own coordinates.
        // Only the Noto size is kept, since EmojiLocked has to write it into the SVG wrapper.
        var (giIcons, _) = ReadIconify(gi);
        var (noIcons, size) = ReadIconify(no);
        return new IconSets(giIcons, noIcons, size);
    }

    /// <summary>
    /// Returns the unpacked icons.json of a package, running "npm pack" when it is not there yet.
    /// The tarball's SHA-256 must match the pin (when one is set) before anything is unpacked.
    /// </summary>
    public static string Fetch(Package p, string folder, TextWriter log)
    {
        // With the version in the name, a changed pin looks in a new directory and can't pick up
        // the older data. The game-icons file, for example, ends up as game-icons-1.2.4/icons.json
        // under the folder.
        var dir = Path.Combine(folder, p.Folder + "-" + p.Version);
        var icons = Path.Combine(dir, "icons.json");
        // Finding icons.json is enough to return without running npm, which also lets a copy
        // unpacked by hand be used on a machine without Node.js.
        if (File.Exists(icons))
        {
            return icons;
        }
        Directory.CreateDirectory(folder);
        log.WriteLine($"art: fetching {p.Id}@{p.Version} with npm into {folder}");
        // npm pack writes its tarball into the working directory, so this folder must exist before
        // the start and must be the one searched for the .tgz below.
        var psi = new ProcessStartInfo("npm") { WorkingDirectory = folder, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add("pack");
        psi.ArgumentList.Add("--silent");
        psi.ArgumentList.Add(p.Id + "@" + p.Version);
        Process? started;
        try
        {
            // Process.Start throws Win32Exception when the npm executable can't be started. The
            // catch turns that into a message that names both ways out and keeps the cause as the
            // inner exception.
            started = Process.Start(psi);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException($"cannot run npm ({e.Message}); install Node.js, or unpack {p.Id}@{p.Version} so that {icons} exists", e);
        }
        using (var proc = started ?? throw new InvalidOperationException("cannot start npm"))
        {
            var stdout = proc.StandardOutput.ReadToEnd();
            var stderr = proc.StandardError.ReadToEnd();
            proc.WaitForExit();
            if (proc.ExitCode != 0)
            {
                throw new InvalidOperationException($"npm pack {p.Id}@{p.Version} failed: {stderr.Trim()}");
            }
            _ = stdout;
        }
        var tgz = Path.Combine(folder, p.Id.TrimStart('@').Replace('/', '-') + "-" + p.Version + ".tgz");
        if (!File.Exists(tgz))
        {
            throw new InvalidOperationException($"npm pack did not write {tgz}");
        }
        // The digest covers the whole tarball and is compared before the package directory is
        // created, so a mismatch leaves no directory behind for a later run to find.
        var hash = Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(tgz)));
        if (p.Sha256.Length > 0 && hash != p.Sha256)
        {
            throw new InvalidOperationException($"{p.Id}@{p.Version}: SHA-256 {hash} does not match the pinned {p.Sha256}");
        }
        Directory.CreateDirectory(dir);
        using (var gz = new GZipStream(File.OpenRead(tgz), CompressionMode.Decompress))
        using (var tar = new TarReader(gz))
        {
            // GetNextEntry returns null at the end of the archive, which ends the loop. Entries
            // must be read in order because the tar sits on a forward-only gzip stream.
            while (tar.GetNextEntry() is { } entry)
            {
                // Only the two data files are taken, by fixed names: entry paths never choose where we write.
                var target = entry.Name switch
                {
                    "package/icons.json" => icons,
                    "package/info.json" => Path.Combine(dir, "info.json"),
                    _ => null,
                };
                if (target is not null && entry.DataStream is not null)
                {
                    using var f = File.Create(target);
                    entry.DataStream.CopyTo(f);
                }
            }
        }
        return File.Exists(icons) ? icons : throw new InvalidOperationException($"{tgz} holds no icons.json");
    }

    private static (Dictionary<string, string> Bodies, int Size) ReadIconify(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var root = doc.RootElement;
        // Iconify's root width is taken as the side of a square box. A set that doesn't state one
        // gets 16.
        var size = root.TryGetProperty("width", out var w) ? w.GetInt32() : 16;
        var bodies = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var icon in root.GetProperty("icons").EnumerateObject())
        {
            // A set without "icons", or an icon without "body", throws here; only a JSON null body
            // is turned into an empty string.
            bodies[icon.Name] = icon.Value.GetProperty("body").GetString() ?? "";
        }
        if (root.TryGetProperty("aliases", out var aliases))
        {
            foreach (var a in aliases.EnumerateObject())
            {
                if (a.Value.TryGetProperty("parent", out var parent) && bodies.TryGetValue(parent.GetString() ?? "", out var b))
                {
                    // An alias shares its parent's body text. TryAdd keeps an icon already stored
                    // under that name, so an alias can't replace a real icon.
                    bodies.TryAdd(a.Name, b);
                }
            }
        }
        return (bodies, size);
    }

    /// <summary>A game-icons silhouette as one path in its 512 x 512 box.</summary>
    public SKPath Icon(string name)
    {
        // The lock spans the lookup, the parse and the store, so two threads asking for the same
        // new icon parse it once. Callers receive the cached object itself and must neither change
        // nor dispose it.
        lock (_paths)
        {
            return IconLocked(name);
        }
    }

    private SKPath IconLocked(string name)
    {
        if (_paths.TryGetValue(name, out var cached))
        {
            return cached;
        }
        if (!_gameIcons.TryGetValue(name, out var body))
        {
            throw new KeyNotFoundException($"game-icons has no icon '{name}'");
        }
        var path = new SKPath { FillType = SKPathFillType.Winding };
        // A body may hold several path elements. The contours of each are appended to one path, so
        // the whole silhouette can be filled or stroked in a single call.
        foreach (Match m in PathData().Matches(body))
        {
            using var part = SKPath.ParseSvgPathData(m.Groups[1].Value) ?? throw new FormatException($"bad path in '{name}'");
            path.AddPath(part);
        }
        // One mention of evenodd anywhere in the body switches the whole combined path, since an
        // SKPath has a single fill rule. Under the winding rule, holes drawn in the same direction
        // as their outline would be filled in.
        if (body.Contains("evenodd", StringComparison.Ordinal))
        {
            path.FillType = SKPathFillType.EvenOdd;
        }
        // Stored only once complete, so a parse error leaves nothing half-built in the cache and
        // the next call tries again.
        _paths[name] = path;
        return path;
    }

    /// <summary>A Noto emoji as a recorded picture in its square box of <see cref="NotoSize"/>.</summary>
    public SKPicture Emoji(string name)
    {
        lock (_pictures)
        {
            return EmojiLocked(name);
        }
    }

    private SKPicture EmojiLocked(string name)
    {
        if (_pictures.TryGetValue(name, out var cached))
        {
            return cached;
        }
        if (!_noto.TryGetValue(name, out var body))
        {
            throw new KeyNotFoundException($"noto has no emoji '{name}'");
        }
        // The stored body is only the inside of an svg element. The wrapper supplies the box and
        // declares the xlink prefix, without which a body using xlink:href would not be
        // well-formed XML.
        var svg = $"<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\" width=\"{_notoSize}\" height=\"{_notoSize}\" viewBox=\"0 0 {_notoSize} {_notoSize}\">{body}</svg>";
        var picture = new Svg.Skia.SKSvg().FromSvg(svg) ?? throw new FormatException($"cannot draw emoji '{name}'");
        _pictures[name] = picture;
        return picture;
    }

    public int NotoSize => _notoSize;

    /// <summary>
    /// The whitespace before d keeps attributes that merely end in that letter, such as id="a",
    /// from matching. Group 1 is the path data between the double quotes.
    /// </summary>
    [GeneratedRegex("\\sd=\"([^\"]*)\"")]
    private static partial Regex PathData();
}
