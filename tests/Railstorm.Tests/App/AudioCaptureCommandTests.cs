/*
 * Checks the --audio-capture option through full headless runs. A good path must yield a WAV file
 * as long as the simulated time, and beside it a table of the clips heard; an unusable path must
 * end the run with BadArguments and a message that names the problem.
 */
using NAudio.Wave;
using Railstorm.App;

namespace Railstorm.Tests.App;

[Collection(GameStaticsCollection.Name)]
public sealed class AudioCaptureCommandTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "railstorm-capture-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void A_headless_run_records_as_much_sound_as_it_played_and_lists_each_clip_heard()
    {
        string wav = Path.Combine(_dir, "run.wav");
        Directory.CreateDirectory(_dir);
        var err = new StringWriter();
        // At 60 frames to the second, 600 frames are 10 s of game time, which is the length the
        // recording must have however fast the run itself goes.
        int code = RailstormApp.Run(["--headless", "--frames", "600", "--data-dir", _dir, "--audio-capture", wav], new StringWriter(), err);

        Assert.True(code == ExitCodes.Ok, err.ToString());
        using (var reader = new WaveFileReader(wav))
        {
            Assert.Equal((WaveFormatEncoding.IeeeFloat, 2, 44100), (reader.WaveFormat.Encoding, reader.WaveFormat.Channels, reader.WaveFormat.SampleRate));
            Assert.InRange(reader.TotalTime.TotalSeconds, 9.9, 10.1);
        }
        // ChangeExtension swaps the .wav ending, so the table for run.wav is run.events.csv.
        var events = File.ReadAllLines(Path.ChangeExtension(wav, ".events.csv"));
        Assert.Equal("start,end,clip,source,peak_db,rms_db", events[0]);
        // Index 2 is the clip column of the header checked above.
        Assert.Contains(events, line => line.Split(',')[2] == "music-menu");
    }

    [Theory]
    [InlineData("sound.mp3", "does not end in .wav")]
    [InlineData("missing/folder/sound.wav", "cannot record the sound")]
    public void A_capture_that_cannot_be_written_is_refused_with_a_clear_message(string file, string expected)
    {
        // Just the base folder is made. The second case therefore points into folders that do not
        // exist, while the first fails on its ending.
        Directory.CreateDirectory(_dir);
        var err = new StringWriter();
        int code = RailstormApp.Run(["--headless", "--frames", "10", "--data-dir", _dir, "--audio-capture", Path.Combine(_dir, file)], new StringWriter(), err);

        Assert.Equal(ExitCodes.BadArguments, code);
        Assert.Contains(expected, err.ToString(), StringComparison.Ordinal);
    }
}
