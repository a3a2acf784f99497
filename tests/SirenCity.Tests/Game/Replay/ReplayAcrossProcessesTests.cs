/*
 * Records runs in the test process, writes them to a temporary folder and starts the game
 * executable on them with --check-replay. The exit code and the printed text are the result: 0
 * with the end hash for a match, 1 for a re-run that ends elsewhere, 65 for a file that cannot be
 * read. Interrupt is called from the fixture's frame callback to disturb a run while it is
 * recorded, and Flip makes the damaged bytes.
 */
using SirenCity.Engine.Input;
using SirenCity.Game.Replay;
using SirenCity.Tests.Engine.Storage;
using SirenCity.Testing;
using SirenCity.Tests.Reliability;
using Xunit;

namespace SirenCity.Tests.Game.Replay;

/// <summary>
/// A run recorded in this process re-runs to the same end state in another one (the game executable's
/// --check-replay), also when the player paused, changed a setting and left the window mid-run.
/// </summary>
public sealed class ReplayAcrossProcessesTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>Pause → settings → a setting changed → close → resume; later the window loses focus for half a second.</summary>
    private static void Interrupt(GameRun run, double since, ref bool paused, ref bool focusLeft)
    {
        // The callback comes on each frame of the chase, so the flag keeps this to one time and
        // later proves that it happened. Frames run in here do not add to since, which the fixture
        // advances by one frame per callback.
        if (!paused && since >= 2.0)
        {
            paused = true;
            run.Click("PauseButton");
            run.Host.Frames(10);
            run.Click("PauseSettingsButton").Click("SettingsUnits").Click("SettingsClose");
            run.Host.Frames(5);
            run.Click("PauseResumeButton");
        }
        if (!focusLeft && since >= 4.0)
        {
            focusLeft = true;
            run.Engine.Input.ReleaseAll();
            run.Engine.Input.SetFocus(false);
            // At the fixture's default of 1/60 s a frame, 30 frames make the half second.
            run.Host.Frames(30);
            run.Engine.Input.SetFocus(true);
        }
    }

    [Fact]
    public void A_run_with_a_pause_a_settings_change_and_a_focus_loss_re_runs_to_the_same_hash_in_another_process()
    {
        bool paused = false, focusLeft = false;
        // The flags are locals captured by the lambda, so what Interrupt sets through ref lasts
        // from one frame to the next.
        var (run, summary) = RecordedRunFixture.Play(level: 2, weather: 3, car: 1,
            during: (r, since) => Interrupt(r, since, ref paused, ref focusLeft));
        Assert.True(paused && focusLeft, "the interruptions happened during the chase");
        Assert.Equal(RunOutcome.Won, summary.Run.Outcome);
        Assert.True(summary.Run.Run.FrameCount > summary.Run.StartFrame);

        string path = Path.Combine(folder.Path, "run" + ReplayFile.Extension);
        File.WriteAllBytes(path, summary.Run.ToBytes());
        var (code, stdout, stderr, _) = ExecutableFaultTests.RunGame(folder.Path, new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null },
            "--check-replay", path);
        Assert.True(code == 0, $"exit {code}; out: {stdout}; err: {stderr}");
        // x16 pads to 16 lowercase hex digits, so a hash of 0xab is looked for as
        // 00000000000000ab.
        Assert.Contains($"end state {summary.Run.EndHash:x16}", stdout);
    }

    [Fact]
    public void A_re_run_that_ends_elsewhere_is_reported_as_different()
    {
        var (_, summary) = RecordedRunFixture.Play();
        // The same recording with another end hash: what a machine that computes differently would see.
        var changed = summary.Run with { EndHash = summary.Run.EndHash ^ 1 };
        string path = Path.Combine(folder.Path, "other" + ReplayFile.Extension);
        File.WriteAllBytes(path, changed.ToBytes());
        var (code, stdout, _, _) = ExecutableFaultTests.RunGame(folder.Path, new Dictionary<string, string?> { ["DISPLAY"] = null }, "--check-replay", path);
        // The file itself reads well, as just the lowest bit of the stored hash differs, so the
        // code is 1 and not the 65 of an unreadable file.
        Assert.Equal(1, code);
        Assert.Contains("Replay differs", stdout);
    }

    [Theory]
    [InlineData("text", "not a Siren City replay")]
    [InlineData("truncated", "damaged")]
    [InlineData("flipped", "damaged")]
    [InlineData("newer", "newer version")]
    public void A_damaged_or_foreign_file_gets_a_clear_message_and_no_crash(string damage, string message)
    {
        var (_, summary) = RecordedRunFixture.Play();
        var bytes = summary.Run.ToBytes();
        // Half the file is cut off for "truncated", one byte 40 from the end is changed for
        // "flipped", and the remaining case, "newer", overwrites the byte at offset 8 with 0x7f.
        bytes = damage switch
        {
            "text" => "{\"version\":1}"u8.ToArray(),
            "truncated" => bytes[..(bytes.Length / 2)],
            "flipped" => Flip(bytes, bytes.Length - 40),
            _ => Flip(bytes, 8, 0x7f),
        };
        // The reader reports a problem by returning null with a message; the executable below has
        // to pass the same message on.
        Assert.Null(ReplayFile.TryRead(bytes, out var problem));
        Assert.Contains(message, problem);

        string path = Path.Combine(folder.Path, damage + ReplayFile.Extension);
        File.WriteAllBytes(path, bytes);
        var (code, _, stderr, _) = ExecutableFaultTests.RunGame(folder.Path, new Dictionary<string, string?> { ["DISPLAY"] = null }, "--check-replay", path);
        Assert.Equal(65, code);
        Assert.Contains(message, stderr);
        Assert.DoesNotContain("Exception", stderr);
    }

    /// <summary>
    /// Works on a copy. With the default of 0 the byte is XORed with 0x5a, which changes any value
    /// (0x00 becomes 0x5a, 0x5a becomes 0x00); another value is written as it is, so this cannot be
    /// used to write a zero.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at, byte with = 0)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] = with == 0 ? (byte)(copy[at] ^ 0x5a) : with;
        return copy;
    }
}
