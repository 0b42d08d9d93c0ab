/*
 * Runs the game executable with a timed click script, has it record its sound to a WAV file, and
 * judges the menu by how loud set stretches of that recording are. Times in the script and in the
 * loudness checks count on the same clock, so moving a click means moving the windows around it.
 * ReadWav turns the file into samples, and a local function turns a time window into one level.
 */
using PatrolDrive.Desktop.Host;
using PatrolDrive.Desktop.Tests.Launch;

namespace PatrolDrive.Desktop.Tests.Audio;

/// <summary>
/// What the player hears in the menu, from the sound the real executable records: music from the start, silence
/// once the music button is pressed, music again on the next press, and a click on each story page.
/// </summary>
public sealed class MenuMusicProcessTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("patroldrive-music-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void TheMusicButtonStopsAndRestartsTheMusicAndStoryPagesClick()
    {
        var script = Path.Combine(dir, "music.txt");
        File.WriteAllText(script, """
            at 0.5 click Canvas/Notice/Continue
            at 1.0 click Canvas/MusicButton
            at 2.0 click Canvas/MenuPanel/StoryButton
            at 2.5 click Canvas/StoryPanel/Next
            at 3.0 click Canvas/MusicButton
            at 4.0 quit
            """);
        var wav = Path.Combine(dir, "run.wav");
        // The block ends before the recording is read, so the game has exited and its handle is
        // disposed by then.
        using (var game = GameProcess.Start(dir, "--scene", "1", "--data-dir", Path.Combine(dir, "data"), "--script", script, "--audio-out", wav))
            Assert.Equal(GameHost.ExitOk, game.WaitForExit());

        var (rate, samples) = ReadWav(wav);
        // Root mean square of the 16-bit samples, both channels together. Rounding to whole frames
        // before doubling keeps the window on a left sample: at 48000 Hz, 1.5 s is index 144000. A
        // window past the end of the recording gives 0.
        double Loudness(double from, double to)
        {
            int a = (int)(from * rate) * 2, b = Math.Min(samples.Length, (int)(to * rate) * 2);
            double sum = 0;
            for (int i = a; i < b; i++) sum += (double)samples[i] * samples[i];
            return Math.Sqrt(sum / Math.Max(1, b - a));
        }

        Assert.True(Loudness(0.1, 0.9) > 500, $"no music in the menu (level {Loudness(0.1, 0.9):0})");
        Assert.True(Loudness(1.1, 1.9) < 10, $"the music went on after the button stopped it (level {Loudness(1.1, 1.9):0})");
        // The music is still off here, so the page click at 2.5 s is the sound being measured.
        Assert.True(Loudness(2.5, 2.6) > 300, $"the story page made no click (level {Loudness(2.5, 2.6):0})");
        Assert.True(Loudness(2.75, 2.95) < 10, "something kept sounding after the click");
        Assert.True(Loudness(3.1, 3.9) > 500, $"the second press did not start the music (level {Loudness(3.1, 3.9):0})");
    }

    /// <summary>The sample rate and the interleaved 16-bit stereo samples of a WAV file.</summary>
    static (int rate, short[] samples) ReadWav(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(2, BitConverter.ToInt16(bytes, 22));
        Assert.Equal(16, BitConverter.ToInt16(bytes, 34));
        // These fixed offsets hold when the format chunk comes first; the data chunk is searched
        // for because others may precede it.
        int rate = BitConverter.ToInt32(bytes, 24);
        for (int at = 12; at + 8 <= bytes.Length;)
        {
            var id = System.Text.Encoding.ASCII.GetString(bytes, at, 4);
            int size = BitConverter.ToInt32(bytes, at + 4);
            if (id == "data")
            {
                var samples = new short[Math.Min(size, bytes.Length - at - 8) / 2];
                Buffer.BlockCopy(bytes, at + 8, samples, 0, samples.Length * 2);
                return (rate, samples);
            }
            // Chunks are padded to an even length: a size of 5 moves on by 14 bytes, header
            // included.
            at += 8 + size + (size & 1);
        }
        Assert.Fail($"{path} has no data chunk");
        return default;
    }
}
