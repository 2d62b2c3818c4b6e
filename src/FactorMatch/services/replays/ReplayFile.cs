using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Engine;

namespace Match3;

/// <summary>
/// The replay file: a first line naming the format and its version, a second line holding the
/// header as one JSON object, then the input log (<see cref="InputLogWriter"/>) with the game's
/// marks in it: one after every move (moves so far, score, board hash) and one at the end of the
/// attempt (score, moves, stars). The file grows as the attempt goes; one cut short reads up to its
/// last whole record.
/// </summary>
public static class ReplayFile
{
    /// <summary>The format's version; a reader refuses others with a line that says so.</summary>
    public const int FormatVersion = 1;

    /// <summary>The file extension of replays in the data folder.</summary>
    public const string Extension = ".fmreplay";

    /// <summary>Largest replay file read: hours of play at 120 frames a second.</summary>
    public const long MaxFileBytes = 256L * 1024 * 1024;

    internal const byte MoveMark = 1;
    internal const byte EndMark = 2;

    private const string Magic = "FactorMatch replay";

    /// <summary>The version of the game that is running (<see cref="GameIdentity.Version"/>).</summary>
    public static string GameVersion => GameIdentity.Version;

    /// <summary>Writes the two header lines.</summary>
    public static void WriteHeader(Stream stream, ReplayHeader header)
    {
        ArgumentNullException.ThrowIfNull(header);
        var buffer = new MemoryStream();
        buffer.Write(Encoding.ASCII.GetBytes($"{Magic} {FormatVersion.ToString(CultureInfo.InvariantCulture)}\n"));
        // Names and versions as they are, not escaped: the line is for people to read too.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            json.WriteStartObject();
            json.WriteString("level", header.Level);
            json.WriteString("version", header.Version);
            json.WriteString("random", header.Random.ToString("x32", CultureInfo.InvariantCulture));
            if (header.Effects is { } effects)
            {
                json.WriteString("effects", effects.ToString("x32", CultureInfo.InvariantCulture));
            }
            if (header.Sound is { } sound)
            {
                json.WriteString("sound", sound.ToString("x32", CultureInfo.InvariantCulture));
            }
            json.WriteString("recorded", header.RecordedUtc.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            json.WriteString("panel", header.Panel);
            json.WriteBoolean("desktop", header.Desktop);
            json.WriteStartObject("clock");
            // Doubles as their bits: the replay must start from the very same instant.
            json.WriteString("gameTime", BitConverter.DoubleToUInt64Bits(header.Clock.GameTime).ToString("x16", CultureInfo.InvariantCulture));
            json.WriteString("realTime", BitConverter.DoubleToUInt64Bits(header.Clock.RealTime).ToString("x16", CultureInfo.InvariantCulture));
            json.WriteNumber("frame", header.Clock.FrameCount);
            json.WriteString("timeScale", BitConverter.SingleToUInt32Bits(header.Clock.TimeScale).ToString("x8", CultureInfo.InvariantCulture));
            json.WriteEndObject();
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        stream.Write(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>Reads a replay file; throws <see cref="InvalidDataException"/> with a message that names the file and what is wrong.</summary>
    public static (ReplayHeader header, ReadOnlyMemory<byte> log) Read(string path)
    {
        byte[] data;
        try
        {
            var info = new FileInfo(path);
            if (info.Exists && info.Length > MaxFileBytes)
            {
                throw new InvalidDataException($"{path}: {info.Length} bytes, more than a replay holds ({MaxFileBytes})");
            }
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{path}: cannot be read ({e.Message})", e);
        }
        return Parse(data, path);
    }

    /// <summary>Reads a replay from its bytes; <paramref name="name"/> names it in errors.</summary>
    public static (ReplayHeader header, ReadOnlyMemory<byte> log) Parse(byte[] data, string name)
    {
        ArgumentNullException.ThrowIfNull(data);
        var first = Array.IndexOf(data, (byte)'\n');
        var magic = first < 0 ? "" : Encoding.ASCII.GetString(data, 0, first);
        if (!magic.StartsWith(Magic + " ", StringComparison.Ordinal))
        {
            throw new InvalidDataException($"{name}: not a FactorMatch replay (its first line is not \"{Magic} N\")");
        }
        if (magic[(Magic.Length + 1)..] != FormatVersion.ToString(CultureInfo.InvariantCulture))
        {
            throw new InvalidDataException($"{name}: a replay of format {magic[(Magic.Length + 1)..]}; this game reads format {FormatVersion}");
        }
        var second = Array.IndexOf(data, (byte)'\n', first + 1);
        if (second < 0)
        {
            throw new InvalidDataException($"{name}: the header line is cut short");
        }
        ReplayHeader header;
        try
        {
            using var json = JsonDocument.Parse(data.AsMemory(first + 1, second - first - 1));
            var root = json.RootElement;
            var clock = root.GetProperty("clock");
            header = new ReplayHeader(
                root.GetProperty("level").GetString() ?? throw new FormatException("level is null"),
                root.GetProperty("version").GetString() ?? "unknown",
                UInt128.Parse(root.GetProperty("random").GetString()!, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture),
                new ClockState(
                    BitConverter.UInt64BitsToDouble(ulong.Parse(clock.GetProperty("gameTime").GetString()!, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture)),
                    BitConverter.UInt64BitsToDouble(ulong.Parse(clock.GetProperty("realTime").GetString()!, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture)),
                    clock.GetProperty("frame").GetInt32(),
                    BitConverter.UInt32BitsToSingle(uint.Parse(clock.GetProperty("timeScale").GetString()!, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture))),
                root.TryGetProperty("panel", out var panel) ? panel.GetString() : null,
                DateTime.Parse(root.GetProperty("recorded").GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal),
                root.TryGetProperty("desktop", out var desktop) && desktop.GetBoolean())
            {
                Effects = Hex128(root, "effects"),
                Sound = Hex128(root, "sound"),
            };
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or OverflowException or ArgumentNullException)
        {
            throw new InvalidDataException($"{name}: the header line is damaged ({Debug.ToOneLine(e.Message)})", e);
        }
        return (header, data.AsMemory(second + 1));
    }

    private static UInt128? Hex128(JsonElement root, string name)
        => root.TryGetProperty(name, out var value) ? UInt128.Parse(value.GetString()!, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture) : null;

    /// <summary>The record of one move: the moves counted so far, the score and the board's hash right after it.</summary>
    internal static void WriteMove(InputLogWriter log, in ReplayMove move)
    {
        Span<byte> payload = stackalloc byte[16];
        BinaryPrimitives.WriteInt32LittleEndian(payload, move.Moves);
        BinaryPrimitives.WriteInt32LittleEndian(payload[4..], move.Score);
        BinaryPrimitives.WriteUInt64LittleEndian(payload[8..], move.Board);
        log.Mark(MoveMark, payload);
    }

    internal static ReplayMove ReadMove(ReadOnlySpan<byte> payload) => payload.Length < 16
        ? throw new InvalidDataException("a move record is cut short")
        : new ReplayMove(BinaryPrimitives.ReadInt32LittleEndian(payload), BinaryPrimitives.ReadInt32LittleEndian(payload[4..]), BinaryPrimitives.ReadUInt64LittleEndian(payload[8..]));

    internal static void WriteEnd(InputLogWriter log, in ReplayOutcome end)
    {
        Span<byte> payload = stackalloc byte[12];
        BinaryPrimitives.WriteInt32LittleEndian(payload, end.Score);
        BinaryPrimitives.WriteInt32LittleEndian(payload[4..], end.Moves);
        BinaryPrimitives.WriteInt32LittleEndian(payload[8..], end.Stars);
        log.Mark(EndMark, payload);
    }

    internal static ReplayOutcome ReadEnd(ReadOnlySpan<byte> payload) => payload.Length < 12
        ? throw new InvalidDataException("the end record is cut short")
        : new ReplayOutcome(BinaryPrimitives.ReadInt32LittleEndian(payload), BinaryPrimitives.ReadInt32LittleEndian(payload[4..]), BinaryPrimitives.ReadInt32LittleEndian(payload[8..]));
}
