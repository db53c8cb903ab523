using System.Buffers.Binary;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Fjordheim.Engine.Input;

namespace Fjordheim.Engine.Hosting;

/// <summary>How a recorded session started: enough to start the same world again.</summary>
public sealed record ReplayHeader
{
    public required int Seed { get; init; }
    /// <summary>The hash of the content the session played; a replay with other content cannot end the same.</summary>
    public required string ContentHash { get; init; }
    /// <summary>The wall clock at the first frame, in Unix seconds; it then moves a step a frame.</summary>
    public required long StartUnixSeconds { get; init; }
    public required float Step { get; init; }
    /// <summary>The scripted player was on: the replay runs it too, so the world holds the same objects.</summary>
    public bool AutoPlay { get; init; }
    public string? Language { get; init; }
    public string? Scene { get; init; }
    /// <summary>The game's version that recorded it; shown when a replay goes wrong, not checked.</summary>
    public string? GameVersion { get; init; }
}

/// <summary>A file of the data folder as it was at the start, by its path relative to the folder.</summary>
public sealed record ReplayStartFile(string Name, byte[] Bytes);

/// <summary>A replay file that cannot be played: the message says what is wrong with it.</summary>
public class ReplayFormatException(string message) : Exception(message);

/// <summary>The file stops in the middle of something: what a session that never closed its replay leaves.</summary>
public sealed class ReplayCutOffException(string message) : ReplayFormatException(message);

/// <summary>
/// The replay file: a header, the data folder's files at the start, then the
/// input of every frame as changes against the frame before, and at the end
/// the frame count, the final state hash and a digest of everything before it.
/// A file from outside is only data: every length and value is bounded and
/// checked before use, and names may not leave the folder they are written to.
/// </summary>
public static class ReplayFile
{
    public const int Version = 1;
    public const long MaxFileBytes = 256L * 1024 * 1024;
    public const int MaxHeaderBytes = 64 * 1024;
    public const int MaxStartFiles = 256;
    public const int MaxStartFileBytes = 8 * 1024 * 1024;
    public const long MaxStartBytes = 32L * 1024 * 1024;
    public const int MaxHashLength = 128;
    public const float MaxViewSide = 16384f;
    public const int MaxTouches = 10;

    internal static ReadOnlySpan<byte> Magic => "FJREPLAY"u8;
    internal const byte FrameTag = 1;
    internal const byte EndTag = 2;

    // What changed since the frame before; the flags byte carries the booleans.
    internal const byte JoystickBit = 0x01, PointerBit = 0x02, FlagsBit = 0x04, OriginBit = 0x08,
        TouchBit = 0x10, KeyBit = 0x20, ViewBit = 0x40;
    internal const byte FlagDown = 0x01, FlagPressed = 0x02, FlagReleased = 0x04, FlagBack = 0x08,
        FlagChord = 0x10, FlagOrigin = 0x20, FlagNetwork = 0x40;

    /// <summary>
    /// A start-file name that stays inside the folder: one or two plain parts of
    /// letters, digits, '_', '-' and '.', no part only dots. Anything else is refused.
    /// </summary>
    public static bool IsSafeName(string name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 128) return false;
        var parts = name.Split('/');
        if (parts.Length > 2) return false;
        foreach (var part in parts)
        {
            if (part.Length == 0 || part.Trim('.').Length == 0 || part[0] == '.') return false;
            foreach (char c in part)
                if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.')) return false;
        }
        return true;
    }

    internal static byte[] HeaderJson(ReplayHeader h)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("seed", h.Seed);
            w.WriteString("contentHash", h.ContentHash);
            w.WriteNumber("startUnixSeconds", h.StartUnixSeconds);
            w.WriteNumber("step", h.Step);
            w.WriteBoolean("autoPlay", h.AutoPlay);
            if (h.Language is not null) w.WriteString("language", h.Language);
            if (h.Scene is not null) w.WriteString("scene", h.Scene);
            if (h.GameVersion is not null) w.WriteString("gameVersion", h.GameVersion);
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    internal static ReplayHeader ParseHeader(ReadOnlySpan<byte> json)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json.ToArray(), new JsonDocumentOptions { MaxDepth = 4 }); }
        catch (JsonException e) { throw new ReplayFormatException($"its header is not readable ({e.Message})."); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new ReplayFormatException("its header is not an object.");
            int seed = Int(root, "seed");
            string content = Text(root, "contentHash", required: true)!;
            long start = Long(root, "startUnixSeconds");
            // Year 1970 to 9999: what a DateTime can show.
            if (start < 0 || start > 253_402_300_799) throw new ReplayFormatException($"its start time {start} is out of range.");
            float step = Float(root, "step");
            if (!(step > 0f && step <= 1f)) throw new ReplayFormatException($"its step {step} is not between 0 and 1 second.");
            bool auto = root.TryGetProperty("autoPlay", out var a) && a.ValueKind == JsonValueKind.True;
            return new ReplayHeader
            {
                Seed = seed,
                ContentHash = content,
                StartUnixSeconds = start,
                Step = step,
                AutoPlay = auto,
                Language = Text(root, "language", required: false),
                Scene = Text(root, "scene", required: false),
                GameVersion = Text(root, "gameVersion", required: false),
            };
        }
    }

    private static JsonElement Field(JsonElement root, string name, JsonValueKind kind)
    {
        if (!root.TryGetProperty(name, out var v) || v.ValueKind != kind) throw new ReplayFormatException($"its header has no {name}.");
        return v;
    }

    private static int Int(JsonElement root, string name) =>
        Field(root, name, JsonValueKind.Number).TryGetInt32(out int v) ? v : throw new ReplayFormatException($"its header's {name} is not a whole number.");

    private static long Long(JsonElement root, string name) =>
        Field(root, name, JsonValueKind.Number).TryGetInt64(out long v) ? v : throw new ReplayFormatException($"its header's {name} is not a whole number.");

    private static float Float(JsonElement root, string name) =>
        Field(root, name, JsonValueKind.Number).TryGetSingle(out float v) && float.IsFinite(v) ? v : throw new ReplayFormatException($"its header's {name} is not a number.");

    private static string? Text(JsonElement root, string name, bool required)
    {
        if (!root.TryGetProperty(name, out var v))
            return required ? throw new ReplayFormatException($"its header has no {name}.") : null;
        if (v.ValueKind != JsonValueKind.String) throw new ReplayFormatException($"its header's {name} is not text.");
        string s = v.GetString()!;
        // Shown in messages and used as a scene or language name: short and printable only.
        if (s.Length == 0 || s.Length > MaxHashLength || s.Any(char.IsControl)) throw new ReplayFormatException($"its header's {name} is not a short line of text.");
        return s;
    }

    /// <summary>Reads and checks a whole replay file; throws <see cref="ReplayFormatException"/> naming what is wrong.</summary>
    /// <exception cref="IOException">the file cannot be read</exception>
    public static Replay Read(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists) throw new FileNotFoundException($"There is no replay file '{path}'.", path);
        if (info.Length > MaxFileBytes) throw new ReplayFormatException($"it is {info.Length / (1024 * 1024)} MB, more than a replay may be ({MaxFileBytes / (1024 * 1024)} MB).");
        return Parse(File.ReadAllBytes(path));
    }

    public static Replay Parse(byte[] data)
    {
        var r = new SpanReader(data);
        if (data.Length < Magic.Length + 2 || !data.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            throw new ReplayFormatException("it is not a replay file.");
        r.Skip(Magic.Length);
        int version = r.U16();
        if (version != Version) throw new ReplayFormatException($"it is a version {version} replay; this game plays version {Version}.");
        int headerLength = r.Length(MaxHeaderBytes, "header");
        var header = ParseHeader(r.Bytes(headerLength));

        int fileCount = r.Length(MaxStartFiles, "list of start files");
        var files = new List<ReplayStartFile>(fileCount);
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        long total = 0;
        for (int i = 0; i < fileCount; i++)
        {
            int nameLength = r.Length(128, "file name");
            string name;
            try { name = new UTF8Encoding(false, true).GetString(r.Bytes(nameLength)); }
            catch (DecoderFallbackException) { throw new ReplayFormatException("a start file's name is not text."); }
            if (!IsSafeName(name)) throw new ReplayFormatException($"a start file is called '{Printable(name)}', which is not a plain file name.");
            if (!names.Add(name)) throw new ReplayFormatException($"the start file '{name}' is in it twice.");
            int size = r.Length(MaxStartFileBytes, "start file");
            total += size;
            if (total > MaxStartBytes) throw new ReplayFormatException("its start files are larger than a save folder can be.");
            files.Add(new ReplayStartFile(name, r.Bytes(size).ToArray()));
        }

        var changes = new List<(int frame, InputFrame input)>();
        var state = default(InputFrame);
        long frame = 0;
        int? frames = null;
        string? finalHash = null;
        bool cutOff = false;
        while (!r.AtEnd && !cutOff)
        {
            int entryStart = r.Position;
            // A session that crashed leaves its last entry half written: what came before it still plays.
            try
            {
                byte tag = r.U8();
                if (tag == FrameTag)
                {
                    frame += r.VarUInt(int.MaxValue);
                    if (frame > int.MaxValue) throw new ReplayFormatException("it has more frames than a replay can hold.");
                    byte mask = r.U8();
                    if (mask == 0 || (mask & 0x80) != 0) throw new ReplayFormatException($"a frame entry at byte {entryStart} is damaged.");
                    ReadChanges(ref r, mask, ref state, entryStart);
                    if (changes.Count > 0 && changes[^1].frame >= frame) throw new ReplayFormatException($"its frames are out of order at byte {entryStart}.");
                    changes.Add(((int)frame, state));
                }
                else if (tag == EndTag)
                {
                    long count = r.VarUInt(int.MaxValue);
                    if (changes.Count > 0 && count <= changes[^1].frame) throw new ReplayFormatException("its frame count is smaller than its last frame.");
                    int hashLength = r.Length(MaxHashLength, "state hash");
                    string hash = Encoding.ASCII.GetString(r.Bytes(hashLength));
                    if (!hash.All(char.IsAsciiHexDigit)) throw new ReplayFormatException("its state hash is damaged.");
                    var digest = r.Bytes(32);
                    if (!SHA256.HashData(data.AsSpan(0, r.Position - 32)).AsSpan().SequenceEqual(digest))
                        throw new ReplayFormatException("its contents do not match their checksum: the file was changed or damaged.");
                    if (!r.AtEnd) throw new ReplayFormatException("there is data after its end.");
                    frames = (int)count;
                    finalHash = hash;
                }
                else throw new ReplayFormatException($"byte {entryStart} is neither a frame nor the end.");
            }
            catch (ReplayCutOffException) when (frames is null) { cutOff = true; }
        }
        return new Replay(header, files, changes, frames, finalHash);
    }

    private static void ReadChanges(ref SpanReader r, byte mask, ref InputFrame s, int at)
    {
        if ((mask & JoystickBit) != 0)
        {
            var v = r.Vector(at);
            if (v.LengthSquared() > 1.0001f) throw new ReplayFormatException($"a joystick at byte {at} is outside its ring.");
            s.Joystick = v;
        }
        if ((mask & PointerBit) != 0) s.Pointer.Position = r.Vector(at);
        bool hasOrigin = s.JoystickOrigin is not null;
        if ((mask & FlagsBit) != 0)
        {
            byte f = r.U8();
            if ((f & 0x80) != 0) throw new ReplayFormatException($"the flags at byte {at} are damaged.");
            s.Pointer.IsDown = (f & FlagDown) != 0;
            s.Pointer.Pressed = (f & FlagPressed) != 0;
            s.Pointer.Released = (f & FlagReleased) != 0;
            s.BackPressed = (f & FlagBack) != 0;
            s.DeveloperChord = (f & FlagChord) != 0;
            s.NetworkReachable = (f & FlagNetwork) != 0;
            hasOrigin = (f & FlagOrigin) != 0;
            if (!hasOrigin) s.JoystickOrigin = null;
        }
        if ((mask & OriginBit) != 0)
        {
            var o = r.Vector(at);
            if (!hasOrigin) throw new ReplayFormatException($"a drag start at byte {at} belongs to no drag.");
            s.JoystickOrigin = o;
        }
        if (hasOrigin && s.JoystickOrigin is null) throw new ReplayFormatException($"a drag at byte {at} has no start.");
        if ((mask & TouchBit) != 0) s.TouchCount = (int)r.VarUInt(MaxTouches);
        if ((mask & KeyBit) != 0) s.KeyPressed = (Key)r.VarUInt(1023);
        if ((mask & ViewBit) != 0)
        {
            var v = r.Vector(at);
            if (!(v.X > 0 && v.Y > 0 && v.X <= MaxViewSide && v.Y <= MaxViewSide)) throw new ReplayFormatException($"a view size at byte {at} is out of range.");
            s.ViewSize = v;
        }
    }

    private static string Printable(string s) => new(s.Select(c => char.IsControl(c) ? '?' : c).Take(64).ToArray());

    /// <summary>Reads with a bound at every step: a short or lying file ends in a <see cref="ReplayFormatException"/>.</summary>
    private ref struct SpanReader(ReadOnlySpan<byte> data)
    {
        private readonly ReadOnlySpan<byte> _data = data;
        public int Position { get; private set; }
        public readonly bool AtEnd => Position >= _data.Length;

        private readonly void Need(int n)
        {
            if (n < 0 || _data.Length - Position < n) throw new ReplayCutOffException($"it ends too early (cut off at byte {_data.Length}).");
        }

        public void Skip(int n) { Need(n); Position += n; }
        public byte U8() { Need(1); return _data[Position++]; }
        public int U16() { Need(2); int v = BinaryPrimitives.ReadUInt16LittleEndian(_data[Position..]); Position += 2; return v; }

        public int Length(int max, string what)
        {
            Need(4);
            uint v = BinaryPrimitives.ReadUInt32LittleEndian(_data[Position..]);
            Position += 4;
            if (v > (uint)max) throw new ReplayFormatException($"its {what} claims {v} bytes, more than {max}.");
            return (int)v;
        }

        public ReadOnlySpan<byte> Bytes(int n) { Need(n); var s = _data.Slice(Position, n); Position += n; return s; }

        public Vector2 Vector(int at)
        {
            Need(8);
            float x = BinaryPrimitives.ReadSingleLittleEndian(_data[Position..]);
            float y = BinaryPrimitives.ReadSingleLittleEndian(_data[(Position + 4)..]);
            Position += 8;
            if (!float.IsFinite(x) || !float.IsFinite(y) || MathF.Abs(x) > 1e6f || MathF.Abs(y) > 1e6f)
                throw new ReplayFormatException($"a value at byte {at} is not a usable number.");
            return new Vector2(x, y);
        }

        public long VarUInt(long max)
        {
            long v = 0;
            for (int shift = 0; shift < 35; shift += 7)
            {
                byte b = U8();
                v |= (long)(b & 0x7F) << shift;
                if ((b & 0x80) == 0)
                {
                    if (v > max) throw new ReplayFormatException($"a count near byte {Position} is out of range ({v}).");
                    return v;
                }
            }
            throw new ReplayFormatException($"a count near byte {Position} is damaged.");
        }
    }
}

/// <summary>A read replay: the start, and the input as the frames where it changed.</summary>
public sealed class Replay
{
    private readonly List<(int frame, InputFrame input)> _changes;
    private int _next;
    private InputFrame _current;

    internal Replay(ReplayHeader header, List<ReplayStartFile> files, List<(int frame, InputFrame input)> changes, int? frames, string? finalHash)
    {
        Header = header;
        StartFiles = files;
        _changes = changes;
        FrameCount = frames ?? (changes.Count == 0 ? 0 : changes[^1].frame + 1);
        Finished = frames is not null;
        FinalHash = finalHash;
    }

    public ReplayHeader Header { get; }
    public IReadOnlyList<ReplayStartFile> StartFiles { get; }
    /// <summary>The frames to play: as recorded, or up to the last input of a recording that was cut off.</summary>
    public int FrameCount { get; }
    /// <summary>False for a recording the game never closed (a crash, a killed process): it plays, with no hash to compare.</summary>
    public bool Finished { get; }
    public string? FinalHash { get; }
    public int ChangeCount => _changes.Count;

    /// <summary>The input of frame <paramref name="frame"/>, counted from 0; frames are asked for in order.</summary>
    public InputFrame FrameAt(int frame)
    {
        while (_next < _changes.Count && _changes[_next].frame <= frame) _current = _changes[_next++].input;
        return _current;
    }
}
