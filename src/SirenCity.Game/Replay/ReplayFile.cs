/*
 * Turns a recorded run into one block of bytes and back. ToBytes writes the fields into a deflate
 * stream, then puts a header in front: magic, version, packed length and checksum. TryRead checks
 * that header in the same order, and only then does ReadBody inflate the rest, check its ranges
 * and build the record. The body carries no field names or tags, so ToBytes and ReadBody must keep
 * the same fields in the same order and with the same widths.
 */
using System.IO.Compression;
using System.Text;
using SirenCity.Engine.Replay;

namespace SirenCity.Game.Replay;

/// <summary>How a recorded run ended.</summary>
public enum RunOutcome : byte { Won = 1, Lost = 2 }

/// <summary>
/// One recorded run of a level, as kept in replays/: what it was played with (game version, city seed,
/// level, car, weather, coins and settings at the start), the engine's recording of every frame, where
/// the cars were every 0.1 s, how it ended and the hash of the state it ended in.
/// </summary>
public sealed record ReplayFile
{
    /// <summary>
    /// Stored as 16 bits. TryRead turns away higher numbers only, so after a raise files with a
    /// lower one still reach ReadBody, which must then know their layout too.
    /// </summary>
    public const int FormatVersion = 1;
    public const string Extension = ".screplay";
    private static readonly byte[] Magic = "SIRENRPL"u8.ToArray();

    /// <summary>
    /// Stored and handed back as it is: reading compares neither this nor the seed with the running
    /// game.
    /// </summary>
    public required string GameVersion { get; init; }
    public required int Seed { get; init; }
    public required int Level { get; init; }
    /// <summary>
    /// Counted from 1: ReadBody accepts 1 to 4, and GhostDriver takes 1 off to index its list of
    /// cars.
    /// </summary>
    public required int Car { get; init; }
    public required string Weather { get; init; }
    public required int StartCoins { get; init; }
    /// <summary>The settings file as it was when the level started (pause on focus loss, keys, ...).</summary>
    public required byte[] Settings { get; init; }
    public required RecordedRun Run { get; init; }
    /// <summary>Frames from the level's opening to the objective's START.</summary>
    public required int StartFrame { get; init; }
    /// <summary>Game seconds from the level's opening to START (where the track's run time begins).</summary>
    public required float StartTime { get; init; }
    public required RunOutcome Outcome { get; init; }
    /// <summary>Game seconds from START to the end dialogue.</summary>
    public required float RunTime { get; init; }
    public required float TimeLeft { get; init; }
    public required int Catches { get; init; }
    public required int CoinsPaid { get; init; }
    public required DateTime Date { get; init; }
    public required RunTrack Track { get; init; }
    public required ulong EndHash { get; init; }

    public byte[] ToBytes()
    {
        using var body = new MemoryStream();
        // The writer closes first and flushes into the deflate stream, which writes its last block
        // only when closed. Both must be closed before body.ToArray() or the packed data would be
        // cut short; leaveOpen keeps the memory stream usable until then.
        using (var deflate = new DeflateStream(body, CompressionLevel.Optimal, leaveOpen: true))
        using (var w = new BinaryWriter(deflate, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(GameVersion);
            w.Write(Seed);
            w.Write(Level);
            w.Write(Car);
            w.Write(Weather);
            w.Write(StartCoins);
            WriteBytes(w, Settings);
            // The type of each clock field picks the Write overload and so its width. ReadBody
            // expects three doubles, a long, two floats and a long; another type here would shift
            // everything after it.
            var c = Run.Clock;
            w.Write(c.Time);
            w.Write(c.TimeThroughHolds);
            w.Write(c.UnscaledTime);
            w.Write(c.FrameCount);
            w.Write(c.TimeScale);
            w.Write(c.Accumulator);
            w.Write(c.Steps);
            w.Write(StartFrame);
            w.Write(StartTime);
            w.Write(Run.FrameCount);
            WriteBytes(w, Run.Frames);
            w.Write(Run.CommandCount);
            WriteBytes(w, Run.Commands);
            w.Write((byte)Outcome);
            w.Write(RunTime);
            w.Write(TimeLeft);
            w.Write(Catches);
            w.Write(CoinsPaid);
            // Saved in UTC, and ReadBody marks the date as UTC, so a replay shows the same moment
            // in another time zone.
            w.Write(Date.ToUniversalTime().Ticks);
            w.Write(Track.Names.Length);
            foreach (var name in Track.Names) w.Write(name);
            // Samples and alive flags get no length of their own. The reader works them out as
            // Count × names × 4 floats and Count × names bytes, so the arrays must have just those
            // sizes or the end hash is read from the wrong place.
            w.Write(Track.Count);
            foreach (float f in Track.RawSamples) w.Write(f);
            w.Write(Track.RawAlive);
            w.Write(EndHash);
        }
        var packed = body.ToArray();
        using var file = new MemoryStream(packed.Length + 32);
        using (var w = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write((ushort)FormatVersion);
            w.Write(packed.Length);
            // Taken over the compressed bytes, so damage is found before anything is inflated.
            w.Write(Checksum(packed));
            w.Write(packed);
        }
        return file.ToArray();
    }

    /// <summary>
    /// Reads a replay; on failure gives a message for the player saying what is wrong with it (not a
    /// replay, from a newer game, damaged). Never throws.
    /// </summary>
    public static ReplayFile? TryRead(ReadOnlySpan<byte> bytes, out string? problem)
    {
        problem = null;
        try
        {
            // Enough for the magic, though the whole header is 8 + 2 + 4 + 8 = 22 bytes. A file of
            // 18 to 21 bytes passes here, runs out in the checksum read and is reported as damaged
            // by the catch.
            if (bytes.Length < Magic.Length + 10 || !bytes[..Magic.Length].SequenceEqual(Magic))
            {
                problem = "This file is not a Siren City replay.";
                return null;
            }
            using var file = new MemoryStream(bytes.ToArray(), writable: false);
            using var r = new BinaryReader(file, Encoding.UTF8);
            r.ReadBytes(Magic.Length);
            int version = r.ReadUInt16();
            if (version > FormatVersion)
            {
                problem = "This replay was saved by a newer version of Siren City.";
                return null;
            }
            int length = r.ReadInt32();
            ulong sum = r.ReadUInt64();
            // ReadBytes throws on a negative count, hence the Math.Max, and returns a shorter
            // array when the data runs out, hence the length comparison below.
            var packed = r.ReadBytes(Math.Max(0, length));
            if (length <= 0 || packed.Length != length || Checksum(packed) != sum)
            {
                problem = "This replay is damaged (its data does not add up).";
                return null;
            }
            return ReadBody(packed);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException or OverflowException or EndOfStreamException or FormatException or OutOfMemoryException)
        {
            // Reached when the header is cut off, the deflate data is bad or ReadBody refuses a
            // value. An exception type missing from the filter would go through to the caller.
            problem = "This replay is damaged and cannot be played.";
            return null;
        }
    }

    private static ReplayFile ReadBody(byte[] packed)
    {
        using var body = new MemoryStream(packed, writable: false);
        using var deflate = new DeflateStream(body, CompressionMode.Decompress);
        using var r = new BinaryReader(deflate, Encoding.UTF8);
        string gameVersion = r.ReadString();
        int seed = r.ReadInt32(), level = r.ReadInt32(), car = r.ReadInt32();
        string weather = r.ReadString();
        int startCoins = r.ReadInt32();
        var settings = ReadBytes(r);
        // C# evaluates arguments from left to right, so these reads follow the order in which
        // ToBytes wrote the clock.
        var clock = new ClockState(r.ReadDouble(), r.ReadDouble(), r.ReadDouble(), r.ReadInt64(), r.ReadSingle(), r.ReadSingle(), r.ReadInt64());
        int startFrame = r.ReadInt32();
        float startTime = r.ReadSingle();
        int frameCount = r.ReadInt32();
        var frames = ReadBytes(r);
        int commandCount = r.ReadInt32();
        var commands = ReadBytes(r);
        var outcome = (RunOutcome)r.ReadByte();
        float runTime = r.ReadSingle(), timeLeft = r.ReadSingle();
        int catches = r.ReadInt32(), coinsPaid = r.ReadInt32();
        long ticks = r.ReadInt64();
        int names = r.ReadInt32();
        if (names is < 0 or > 64) throw new InvalidDataException("track");
        var nameList = new string[names];
        for (int i = 0; i < names; i++) nameList[i] = r.ReadString();
        int count = r.ReadInt32();
        // Multiplied as long so that a huge count cannot wrap past the limit. At 4,000,000 the
        // sample array has 16,000,000 floats, and the int products below still fit.
        if (count < 0 || (long)count * names > 4_000_000) throw new InvalidDataException("track");
        var samples = new float[count * names * 4];
        for (int i = 0; i < samples.Length; i++) samples[i] = r.ReadSingle();
        var alive = r.ReadBytes(count * names);
        // ReadSingle throws at the end of the data, but ReadBytes just returns fewer bytes, so
        // this length needs its own check.
        if (alive.Length != count * names) throw new EndOfStreamException();
        ulong hash = r.ReadUInt64();
        // The cast to RunOutcome accepts any byte, so the value is checked here. StartFrame may
        // equal the frame count but not pass it, which keeps the run length that ReplayCheckpoints
        // computes from going negative.
        if (frameCount < 0 || commandCount < 0 || startFrame > frameCount || outcome is not (RunOutcome.Won or RunOutcome.Lost)
            || level is < 1 or > 10 || car is < 1 or > 4 || ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks)
            throw new InvalidDataException("header");
        return new ReplayFile
        {
            GameVersion = gameVersion,
            Seed = seed,
            Level = level,
            Car = car,
            Weather = weather,
            StartCoins = startCoins,
            Settings = settings,
            Run = new RecordedRun(clock, frameCount, frames, commandCount, commands),
            StartFrame = startFrame,
            StartTime = startTime,
            Outcome = outcome,
            RunTime = runTime,
            TimeLeft = timeLeft,
            Catches = catches,
            CoinsPaid = coinsPaid,
            Date = new DateTime(ticks, DateTimeKind.Utc),
            Track = new RunTrack(nameList, count, samples, alive),
            EndHash = hash,
        };
    }

    private static void WriteBytes(BinaryWriter w, byte[] bytes)
    {
        w.Write(bytes.Length);
        w.Write(bytes);
    }

    private static byte[] ReadBytes(BinaryReader r)
    {
        int n = r.ReadInt32();
        // Checked before the read, so a bad length cannot ask for more than 64 MiB.
        if (n is < 0 or > 64 * 1024 * 1024) throw new InvalidDataException("length");
        var bytes = r.ReadBytes(n);
        if (bytes.Length != n) throw new EndOfStreamException();
        return bytes;
    }

    private static ulong Checksum(ReadOnlySpan<byte> bytes)
    {
        // 64-bit FNV-1a: XOR first, then a multiplication that relies on wrapping at 64 bits. Any
        // change to it makes replays already saved fail as damaged.
        ulong h = 14695981039346656037UL;
        foreach (byte b in bytes)
        {
            h ^= b;
            h *= 1099511628211UL;
        }
        return h;
    }
}
