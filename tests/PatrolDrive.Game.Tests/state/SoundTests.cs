/*
 * Exercises the sound components: one-shot effects (sfxPlay), the music with its button
 * (musicManager) and the ambient track that repeats after a pause (MusicPlayer). Helpers load a
 * small scene with an AudioSource wired in; the tests then press, move objects or step frames
 * through the bed and read the source's state. Tracks come as DeferredClip, which may still be in
 * the making when a scene starts. With a renderer set, a frame goes on without such a track;
 * headless, the frame waits for it, and both behaviours are tested.
 */
using PatrolDrive.Engine.Audio;
using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Engine.UI;

namespace PatrolDrive.Game.Tests.State;

public class SoundTests : IDisposable
{
    readonly GameBed bed = new();
    public void Dispose() => bed.Dispose();

    /// <summary>
    /// A silent mono clip whose length sets its playing time: 0.1 s is 4410 samples at 44100 a
    /// second.
    /// </summary>
    static AudioClip Clip(string name, float seconds) => AudioClip.Create(name, new float[(int)(44100 * seconds)], 1, 44100);

    sfxPlay StartSfx()
    {
        sfxPlay sfx = null;
        bed.Load(_ =>
        {
            var go = new GameObject("sfx");
            var src = go.AddComponent<AudioSource>();
            sfx = go.AddComponent<sfxPlay>(s => s.audios = src);
        });
        return sfx;
    }

    [Fact]
    public void AClickFollowsTheGameClockSoItIsSilentWhilePaused()
    {
        // play takes its pitch from the time scale at the moment of the call. At scale 0 the
        // source holds the clip and reports that it is playing, but with pitch 0 it does not
        // advance; the second call at scale 1 brings the pitch back to 1.
        var sfx = StartSfx();
        var click = Clip("click", 0.1f);

        Time.timeScale = 0f;
        sfx.play(click);
        Assert.Equal(0f, sfx.audios.pitch);
        Assert.Same(click, sfx.audios.clip);
        Assert.True(sfx.audios.isPlaying);

        Time.timeScale = 1f;
        sfx.play(click);
        Assert.Equal(1f, sfx.audios.pitch);
    }

    [Fact]
    public void TheOneOffVolumeAppliesToTheNextSoundOnly()
    {
        var sfx = StartSfx();
        // volumeChange arms volumeOnce for one call: play uses 0.3 and clears the flag, so the
        // next call returns to volume 1.
        sfx.volumeChange = true;
        sfx.volumeOnce = 0.3f;

        sfx.play(Clip("a", 0.1f));
        Assert.Equal(0.3f, sfx.audios.volume);
        Assert.False(sfx.volumeChange);

        sfx.play(Clip("b", 0.1f));
        Assert.Equal(1f, sfx.audios.volume);
    }

    (musicManager music, AudioClip[] clips, Sprite on, Sprite off) StartMusic(float trackSeconds = 5f)
    {
        musicManager m = null;
        var clips = new[] { Clip("t0", trackSeconds), Clip("t1", trackSeconds), Clip("t2", trackSeconds) };
        var on = Sprite.Create(Texture2D.Solid(2, 2, Color.green, "on")); var off = Sprite.Create(Texture2D.Solid(2, 2, Color.red, "off"));
        bed.Load(_ =>
        {
            var go = new GameObject("music");
            var src = go.AddComponent<AudioSource>();
            var img = new GameObject("button").AddComponent<Image>();
            var img2 = new GameObject("carButton").AddComponent<Image>();
            m = go.AddComponent<musicManager>(x => { x.audio = src; x.clips = clips.Select(DeferredClip.Of).ToArray(); x.img = img; x.img2 = img2; x.onImg = on; x.offImg = off; });
        });
        // The frames let the manager start its first track, so callers get music that is already
        // playing. They read CurrentClip rather than assume which track came first.
        bed.Frames();
        return (m, clips, on, off);
    }

    [Fact]
    public void StoppingAndPlayingAgainMovesOnToTheNextTrackWrappingAround()
    {
        var (m, clips, on, off) = StartMusic();
        Assert.True(m.firstPlay && m.GoPlay && m.audio.isPlaying);
        Assert.Same(on, m.img.sprite);
        int first = m.CurrentClip;
        Assert.Same(clips[first], m.audio.clip);

        // Each pass stops and restarts once, and the restart is what moves the track on. With
        // three clips and a first index of 1, the passes expect 2, 0 and 1, so the last one is
        // back where it began.
        for (int press = 1; press <= 3; press++)
        {
            m.onMus();
            Assert.False(m.audio.isPlaying);
            Assert.False(m.GoPlay);
            Assert.Same(off, m.img.sprite);
            m.onMus();
            int expected = (first + press) % clips.Length;
            Assert.Equal(expected, m.CurrentClip);
            Assert.Same(clips[expected], m.audio.clip);
            Assert.True(m.audio.isPlaying);
        }
    }

    [Fact]
    public void WhenATrackEndsTheNextOneStarts()
    {
        // A track of 0.05 s runs out within the four frames, and the index must then be exactly
        // one further, with the source playing again.
        var (m, clips, _, _) = StartMusic(trackSeconds: 0.05f);
        int first = m.CurrentClip;

        bed.Frames(4);

        Assert.Equal((first + 1) % clips.Length, m.CurrentClip);
        Assert.True(m.audio.isPlaying);
    }

    [Fact]
    public void InsideTheCarTheSecondButtonShowsThePlayState()
    {
        var (m, _, on, off) = StartMusic();
        // Between GoCar and ExitCar the play state goes to img2 alone. After the stop, img still
        // shows the old "on" picture, and ExitCar brings it up to date.
        m.GoCar();
        Assert.Same(on, m.img2.sprite);
        m.onMus();
        Assert.Same(off, m.img2.sprite);
        Assert.Same(on, m.img.sprite);
        m.ExitCar();
        Assert.Same(off, m.img.sprite);
        Assert.False(m.inCar);
    }

    [Theory]
    [InlineData("checkMusic", true)]
    [InlineData("Player", false)]
    public void TheMusicButtonAppearsOnlyWhileAMusicCheckerIsInTheZone(string tag, bool shows)
    {
        // The physics world goes in before the scene loads, since the button depends on trigger
        // contacts.
        PhysicsWorld.Install(bed.Rt);
        GameObject button = null, mover = null;
        bed.Load(_ =>
        {
            button = new GameObject("MusicButton");
            button.SetActive(false);
            var zone = new GameObject("MusicZone");
            // The trigger box reaches 2 m from the origin on each side, so the mover is well
            // outside at x = 20 and inside at zero.
            zone.AddComponent<BoxCollider>(b => { b.size = new Vector3(4, 4, 4); b.isTrigger = true; });
            zone.AddComponent<AudioSource>();
            zone.AddComponent<musicManager>(m => { m.audio = zone.GetComponent<AudioSource>(); m.buttonPlay = button; });
            mover = new GameObject("car") { tag = tag };
            mover.transform.position = new Vector3(20, 0, 0);
            mover.AddComponent<BoxCollider>();
            // Kinematic and without gravity, the mover stays exactly where the test puts it.
            mover.AddComponent<Rigidbody>(r => { r.isKinematic = true; r.useGravity = false; });
        });
        bed.Frames(3);
        Assert.False(button.activeSelf);

        // Both tags make the same trip in and out; with "Player" the button must stay hidden even
        // at the centre of the zone.
        mover.transform.position = Vector3.Zero;
        bed.Frames(3);
        Assert.Equal(shows, button.activeSelf);

        mover.transform.position = new Vector3(20, 0, 0);
        bed.Frames(3);
        Assert.False(button.activeSelf);
    }

    /// <summary>Stands in for the desktop window: with a renderer the run is not headless and frames never wait.</summary>
    sealed class WindowStandIn : IFrameRenderer
    {
        public void BeginFrame(Runtime runtime) { }
        public void EndFrame(Runtime runtime) { }
    }

    /// <summary>A track whose making holds until the test lets it finish (bounded, so a frame that waits fails instead of hanging).</summary>
    static DeferredClip TrackMadeLate(AudioClip clip, ManualResetEventSlim done)
        => new(clip.name, () => { done.Wait(TimeSpan.FromSeconds(10)); return clip; });

    /// <summary>
    /// Unlike StartMusic this runs no frame, so the caller decides what happens before the
    /// manager's first one.
    /// </summary>
    musicManager MusicOf(DeferredClip track)
    {
        musicManager m = null;
        bed.Load(_ =>
        {
            var go = new GameObject("music");
            var src = go.AddComponent<AudioSource>();
            m = go.AddComponent<musicManager>(x => { x.audio = src; x.clips = new[] { track }; });
        });
        return m;
    }

    [Fact]
    public void WithAWindowATrackStillBeingMadeStartsOnTheFirstFrameItIsReady()
    {
        using var done = new ManualResetEventSlim();
        var clip = Clip("late", 5f);
        var track = TrackMadeLate(clip, done);
        // The renderer must be in place before the frames run, or they would count as headless and
        // wait for the held track.
        bed.Rt.Renderer = new WindowStandIn();
        var m = MusicOf(track);

        bed.Frames(3);
        Assert.False(m.audio.isPlaying);
        // GoPlay says that music is wanted, the source whether it sounds; while the track is being
        // made the two differ.
        Assert.True(m.GoPlay);

        done.Set();
        // Waiting on the task from Prepare makes sure the clip exists before the next frame, so
        // the asserts do not race the thread that makes it.
        Assert.True(track.Prepare().Wait(TimeSpan.FromSeconds(10)));
        bed.Frames();
        Assert.True(m.audio.isPlaying);
        Assert.Same(clip, m.audio.clip);
    }

    [Fact]
    public void StoppingTheMusicWhileItsTrackIsBeingMadeKeepsItFromStartingLater()
    {
        using var done = new ManualResetEventSlim();
        var track = TrackMadeLate(Clip("late", 5f), done);
        bed.Rt.Renderer = new WindowStandIn();
        var m = MusicOf(track);
        bed.Frames(2);

        // The stop comes while the track is still held. Once it is finished, three more frames
        // give a late start its chance to show.
        m.onMus();
        done.Set();
        Assert.True(track.Prepare().Wait(TimeSpan.FromSeconds(10)));
        bed.Frames(3);

        Assert.False(m.GoPlay);
        Assert.False(m.audio.isPlaying);
    }

    [Fact]
    public void HeadlessTheFirstFrameWaitsForTheTrackSoItPlaysFromTheStart()
    {
        var clip = Clip("slow", 5f);
        // The 50 ms sleep keeps the track unfinished when the frame begins. No renderer is set, so
        // the frame has to wait for it, and the source is playing by the time the frame ends.
        var track = new DeferredClip("slow", () => { Thread.Sleep(50); return clip; });
        track.Prepare();
        var m = MusicOf(track);

        bed.Frames();

        Assert.True(m.audio.isPlaying);
        Assert.Same(clip, m.audio.clip);
    }

    [Fact]
    public void WithAWindowTheAmbientTrackStartsOnceItIsMade()
    {
        using var done = new ManualResetEventSlim();
        var clip = Clip("wind", 0.1f);
        var track = TrackMadeLate(clip, done);
        bed.Rt.Renderer = new WindowStandIn();
        MusicPlayer player = null;
        bed.Load(_ =>
        {
            var go = new GameObject("ambient");
            var src = go.AddComponent<AudioSource>();
            // Equal minimum and maximum waits take chance out of the pause.
            player = go.AddComponent<MusicPlayer>(p => { p.audi = src; p.song = new[] { track }; p.minWait = 0.5f; p.maxWait = 0.5f; });
        });
        bed.Frames(2);
        Assert.False(player.audi.isPlaying);

        done.Set();
        Assert.True(track.Prepare().Wait(TimeSpan.FromSeconds(10)));
        bed.Frames();
        Assert.True(player.audi.isPlaying);
        Assert.Same(clip, player.audi.clip);
    }

    [Fact]
    public void TheAmbientTrackReplaysAfterItsPause()
    {
        MusicPlayer player = null;
        bed.Load(_ =>
        {
            var go = new GameObject("ambient");
            var src = go.AddComponent<AudioSource>();
            // The name check below tells the two clips apart: the first entry must be the one that
            // plays.
            player = go.AddComponent<MusicPlayer>(p => { p.audi = src; p.song = new[] { DeferredClip.Of(Clip("wind", 0.1f)), DeferredClip.Of(Clip("unused", 0.1f)) }; p.minWait = 0.5f; p.maxWait = 0.5f; });
        });
        bed.Frames();
        Assert.True(player.audi.isPlaying);
        Assert.Equal("wind", player.audi.clip.name);

        bed.Frames(6 + 18);          // the track has ended and most of the pause has passed
        Assert.False(player.audi.isPlaying);
        Assert.True(player.wait > 0f);

        // At 60 frames a second the 0.5 s pause is 30 frames. 18 of them leave some wait over, and
        // 14 more make 32, enough for the replay, which sets wait back to 0.5.
        bed.Frames(14);
        Assert.True(player.audi.isPlaying);
        Assert.Equal(0.5f, player.wait);
    }
}
