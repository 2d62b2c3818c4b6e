/*
 * Pairs each way a saved file can be damaged with the outcome a start must give it. Build makes
 * the cases once per saved file, mostly by cutting or editing that file's valid text, so the value
 * dictionaries must agree with the two valid constants. Text and Bytes wrap cases that are only
 * content, while links, folders and pipes carry a Plant action that touches the disk only when it
 * is invoked.
 */
using System.Diagnostics;
using System.Text;

namespace FactorMatch.Probes;

/// <summary>
/// The table of hostile files, for both the preferences and "Config.json": empty, null and other
/// roots, broken syntax, wrong value kinds, huge numbers, duplicates, deep nesting, oversize, BOMs,
/// invalid UTF-8, every truncation of a valid file, and a folder, a named pipe and links at the path.
/// </summary>
public static class HostileFiles
{
    /// <summary>A whole preferences file as the game writes it.</summary>
    public const string ValidPreferences = """{"UnlockLevelIndex":7,"Level1":3,"Level2":2}""";

    /// <summary>A whole settings file as the game writes it.</summary>
    public const string ValidConfig = """{"BGMVolume":70,"SFXVolume":40,"TargetFrameRate":90,"SkipStartupLogo":true}""";

    /// <summary>
    /// Must repeat the numbers in ValidPreferences: Build searches for the text "Level1":3 made
    /// from this entry, and a mismatch would leave the file valid while the case still expects a
    /// dropped value.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, int> PreferenceValues = new Dictionary<string, int> { ["UnlockLevelIndex"] = 7, ["Level1"] = 3, ["Level2"] = 2 };

    /// <summary>
    /// Holds only the integer members; SkipStartupLogo is a boolean, so Kept can't vouch for it.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, int> ConfigValues = new Dictionary<string, int> { ["BGMVolume"] = 70, ["SFXVolume"] = 40, ["TargetFrameRate"] = 90 };

    /// <summary>Every case, built afresh: each call makes new byte arrays.</summary>
    public static IReadOnlyList<HostileFile> All() => [.. Build(SavedFile.Preferences), .. Build(SavedFile.Config)];

    private static IEnumerable<HostileFile> Build(SavedFile file)
    {
        bool config = file == SavedFile.Config;
        var valid = config ? ValidConfig : ValidPreferences;
        var values = config ? ConfigValues : PreferenceValues;
        long cap = config ? Match3.ConfigManager.MaxFileBytes : Engine.PreferencesStore.MaxFileBytes;

        // The settings store itself leaves an empty file at a first start, so empty reads as "nothing stored".
        var emptyOutcome = config ? HostileOutcome.Read : HostileOutcome.SetAside;
        yield return Text(file, "empty", "", emptyOutcome);
        yield return Text(file, "white space only", " \r\n\t ", emptyOutcome);

        foreach (var (name, text) in WholeFileFaults(config))
        {
            yield return Text(file, name, text, HostileOutcome.SetAside);
        }
        yield return Bytes(file, "a BOM and a valid file", [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(valid)], HostileOutcome.Read) with { Kept = values };
        // Only one leading BOM is tolerated; the second is then a character that JSON doesn't
        // count as white space.
        yield return Bytes(file, "two BOMs", [0xEF, 0xBB, 0xBF, 0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(valid)], HostileOutcome.SetAside);
        yield return Bytes(file, "UTF-16 with its BOM", [.. Encoding.Unicode.GetPreamble(), .. Encoding.Unicode.GetBytes(valid)], HostileOutcome.SetAside);
        foreach (var (name, bytes) in InvalidUtf8)
        {
            // The bad bytes sit inside a member name of an otherwise well-formed object, so only
            // the encoding can condemn the file.
            yield return Bytes(file, "invalid UTF-8: " + name, [.. "{\"Key"u8, .. bytes, .. "\":1}"u8], HostileOutcome.SetAside);
        }
        yield return Text(file, "nested deeper than the reader goes", Nest(200), HostileOutcome.SetAside);
        yield return Text(file, "one byte over the size cap", valid[..^1] + ",\"Pad\":\"" + new string('x', (int)cap) + "\"}", HostileOutcome.SetAside);
        // The object is complete before the padding starts, so a reader that stopped at the cap
        // would find nothing wrong; the size of the whole file has to count.
        yield return Text(file, "white space past the size cap", valid + new string(' ', (int)cap), HostileOutcome.SetAside);

        // Forty levels must stay within the reader's depth limit, unlike the 200 above. The
        // settings ignore the unknown member, whereas the preferences treat it as a value they
        // can't use and drop it.
        var nested = valid[..^1] + ",\"Deep\":" + Nest(40) + "}";
        yield return config
            ? Text(file, "an unknown member nested deep", nested, HostileOutcome.Read) with { Kept = values }
            : Text(file, "an object nested deep in a member", nested, HostileOutcome.OneValueDropped) with { Kept = values, Dropped = "Deep" };

        var key = config ? "BGMVolume" : "Level1";
        foreach (var (name, value) in WrongValues)
        {
            var kept = values.Where(p => p.Key != key).ToDictionary();
            // Quotes and colon are part of the search, so just this member changes: "Level1":3
            // becomes "Level1":3.5 for the fraction, and the other members must survive.
            yield return Text(file, $"{key} is {name}", valid.Replace($"\"{key}\":{values[key]}", $"\"{key}\":{value}", StringComparison.Ordinal), HostileOutcome.OneValueDropped) with { Kept = kept, Dropped = key };
        }
        if (config)
        {
            foreach (var value in new[] { "1", "\"true\"", "null" })
            {
                // Matching the closing brace too relies on SkipStartupLogo being the last member
                // of ValidConfig. All the integers stay in Kept because the flag isn't among them.
                yield return Text(file, "SkipStartupLogo is " + value, valid.Replace("true}", value + "}", StringComparison.Ordinal), HostileOutcome.OneValueDropped) with { Kept = values, Dropped = "SkipStartupLogo" };
            }
        }
        // A repeated name condemns the whole file, even though both values are usable integers.
        yield return Text(file, "a duplicate member", valid[..^1] + $",\"{key}\":1}}", HostileOutcome.SetAside);

        var validBytes = Encoding.UTF8.GetBytes(valid);
        // Starts at 1 because zero bytes is the "empty" case, which the settings read normally,
        // and stops short of the full length, which is valid. Every cut loses the final brace; the
        // 44-byte preferences give cuts of 1 to 43.
        for (int length = 1; length < validBytes.Length; length++)
        {
            yield return Bytes(file, $"cut after {length} of {validBytes.Length} bytes", validBytes[..length], HostileOutcome.SetAside);
        }

        // The inner folder makes the planted one non-empty, so a plain non-recursive delete can't
        // clear it away.
        yield return new HostileFile("a folder", file, HostileOutcome.SetAside) { Plant = (path, _) => Directory.CreateDirectory(Path.Combine(path, "inside")) };
        if (!OperatingSystem.IsWindows())
        {
            // Opening a pipe for reading normally blocks until a writer appears, so a start that
            // simply opened the path would hang.
            yield return new HostileFile("a named pipe", file, HostileOutcome.SetAside) { Plant = (path, _) => MakePipe(path) };
        }
        yield return new HostileFile("a link to a valid file", file, HostileOutcome.Read)
        {
            Plant = (path, folder) => File.CreateSymbolicLink(path, WriteBeside(folder, "real.json", valid)),
            Kept = values,
        };
        yield return new HostileFile("a link to a folder", file, HostileOutcome.SetAside)
        {
            Plant = (path, folder) => File.CreateSymbolicLink(path, Directory.CreateDirectory(Path.Combine(folder, "elsewhere")).FullName),
        };
        yield return new HostileFile("a link in a loop", file, HostileOutcome.SetAside)
        {
            Plant = (path, folder) =>
            {
                // The two links name each other, so resolving either never reaches a file. The
                // first is created while its target doesn't exist yet, which symbolic links allow.
                var other = Path.Combine(folder, "loop.json");
                File.CreateSymbolicLink(path, other);
                File.CreateSymbolicLink(other, path);
            },
        };
    }

    /// <summary>
    /// Faults that spoil either file as a whole. Some are valid JSON with the wrong root, the rest
    /// break the syntax, so it doesn't matter that the preferences also get BGMVolume.
    /// </summary>
    private static IEnumerable<(string name, string text)> WholeFileFaults(bool config)
    {
        yield return ("a null root", "null");
        yield return ("an array root", "[]");
        yield return ("an array of the values", config ? "[70,40,90,true]" : "[7,3,2]");
        yield return ("a number root", "42");
        yield return ("a huge number root", "1e400");
        yield return ("a string root", "\"UnlockLevelIndex\"");
        yield return ("a boolean root", "true");
        yield return ("an open brace", "{");
        yield return ("a close brace", "}");
        yield return ("two objects", "{}{}");
        yield return ("text after the object", "{} x");
        yield return ("a trailing comma", "{\"BGMVolume\":1,}");
        yield return ("a comment", "// settings\n{}");
        yield return ("single quotes", "{'BGMVolume':1}");
        yield return ("a bare name", "{BGMVolume:1}");
        yield return ("NaN", "{\"BGMVolume\":NaN}");
        yield return ("a NUL byte", "{\0}");
        yield return ("a raw control character in a name", "{\"a\u0001\":1}");
        yield return ("an unterminated string", "{\"BGMVolume");
    }

    /// <summary>
    /// The cut character is incomplete only because Build puts a closing quote right after it.
    /// </summary>
    private static readonly (string name, byte[] bytes)[] InvalidUtf8 =
    [
        ("a stray 0xFF", [0xFF]),
        ("a lone continuation byte", [0x80]),
        ("an overlong slash", [0xC0, 0xAF]),
        ("an encoded surrogate", [0xED, 0xA0, 0x80]),
        ("a cut three-byte character", [0xE4, 0xB8]),
        ("a code point past U+10FFFF", [0xF4, 0x90, 0x80, 0x80]),
    ];

    /// <summary>
    /// Each entry is valid JSON syntax, so the file still parses and only one value is lost.
    /// 3000000000 fits a long but exceeds the int maximum of 2147483647.
    /// </summary>
    private static readonly (string name, string json)[] WrongValues =
    [
        ("a string", "\"3\""),
        ("a fraction", "3.5"),
        ("a boolean", "true"),
        ("null", "null"),
        ("an object", "{}"),
        ("an array", "[3]"),
        ("past the double range", "1e400"),
        ("past the int range", "3000000000"),
        ("below the int range", "-3000000000"),
        ("a 30-digit number", "123456789012345678901234567890"),
    ];

    /// <summary>
    /// Nest(2) gives {"a":{"a":1}}.
    /// </summary>
    private static string Nest(int depth) => string.Concat(Enumerable.Repeat("{\"a\":", depth)) + "1" + new string('}', depth);

    /// <summary>
    /// GetBytes adds no BOM, so cases that need one build their bytes themselves.
    /// </summary>
    private static HostileFile Text(SavedFile file, string name, string text, HostileOutcome outcome) => Bytes(file, name, Encoding.UTF8.GetBytes(text), outcome);

    private static HostileFile Bytes(SavedFile file, string name, byte[] bytes, HostileOutcome outcome) => new(name, file, outcome) { Bytes = bytes };

    private static string WriteBeside(string folder, string name, string text)
    {
        var target = Path.Combine(folder, name);
        File.WriteAllText(target, text);
        return target;
    }

    private static void MakePipe(string path)
    {
        // ArgumentList passes the path as one argument, so spaces in it need no quoting.
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo") { ArgumentList = { path } })!;
        // The pipe must exist before Plant returns, and ExitCode can't be read until the process
        // has ended.
        mkfifo.WaitForExit();
        if (mkfifo.ExitCode != 0)
        {
            throw new IOException($"mkfifo {path} failed");
        }
    }
}
