/*
 * Checks when SoundManager plays a clip, how the sound and music switches take effect and are
 * stored, and that confirming the exit dialog saves the game. Each test starts a TestWorld, acts
 * through the manager or a dialog, and reads the outcome from the audio recorder, the stored
 * settings or the world.
 */
using Brambleton.Engine;
using Brambleton.Tests.World;
using Tolmar.Brambleton.Frame;

namespace Brambleton.Tests.Frame;

public class SoundTests
{
    private static TestWorld StartWithClips(out SoundManager sound)
    {
        var world = new TestWorld().Start();
        sound = world.Refs.SoundManager;
        // Replaces the clips the world came with by two of known length, so the tests can count
        // plays and wait out a clip.
        sound.AudioClips.Clear();
        sound.AudioClips.Add(new AudioClip("snd_click", 0.2f));
        sound.AudioClips.Add(new AudioClip("snd_sell", 1f));
        return world;
    }

    [Fact]
    public void PlayTwiceFalseWhileTheClipPlays_PlaysNothing_AndSourcesAreCleanedUpAfterTheirLength()
    {
        using var world = StartWithClips(out var sound);
        var sell = sound.FindClip("snd_sell")!;
        Assert.NotNull(sound.PlayClip(sell, false, true));
        // With a last argument of false the clip is refused while it still plays; with true it may
        // overlap itself. Two of the three calls therefore reach the recorder.
        Assert.Null(sound.PlayClip(sell, false, false));
        Assert.NotNull(sound.PlayClip(sell, false, true));
        Assert.Equal(2, Audio.Recorder!.CountOf("snd_sell"));

        // Longer than the one second of snd_sell, so both sources have run out and the refusal no
        // longer applies.
        world.Runner.RunSeconds(1.2f);
        Assert.Empty(sound.CurrentAudioSources);
        Assert.NotNull(sound.PlayClip(sell, false, false));
    }

    [Fact]
    public void SoundSwitchTappedTwice_OneClickEachWay_EndsOn()
    {
        using var world = StartWithClips(out var sound);
        var button = new GameObject("Btn").AddComponent<Button>();
        var dialog = new GameObject("Settings").AddComponent<SettingsDialog>();
        dialog.BtnSounds = button;

        dialog.OnClickOnSounds();
        Assert.Equal("Off", StoredSettings.GetString("Sound"));
        // The tap that switches sound off is still heard, so the count is already one here.
        Assert.Equal(1, Audio.Recorder!.CountOf("snd_click"));

        dialog.OnClickOnSounds();
        Assert.Equal("On", StoredSettings.GetString("Sound"));
        Assert.Equal(2, Audio.Recorder.CountOf("snd_click"));
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("On", true)]
    [InlineData("off", true)]
    [InlineData("Off", false)]
    public void OnlyTheExactTextOffSwitchesOff(string? stored, bool allowed)
    {
        using var world = StartWithClips(out var sound);
        // The null row leaves both keys unset and so tests the default, which is on.
        if (stored is not null)
        {
            StoredSettings.SetString("Sound", stored);
            StoredSettings.SetString("Music", stored);
        }

        Assert.Equal(allowed, sound.AllowedToPlaySound());
        Assert.Equal(allowed, sound.AllowedToPlayMusic());
    }

    [Fact]
    public void MusicSwitchMutesAndUnmutesTheLoadingScenesPlayer()
    {
        using var world = new TestWorld().Start(() =>
        {
            var music = new GameObject("Music");
            // Keeps the player alive across the scene load, so it can still be found by name once
            // the world has started.
            EngineObject.DontDestroyOnLoad(music);
            music.AddComponent<AudioSource>();
        });
        var sound = world.Refs.SoundManager;
        var player = GameObject.Find("Music")!.GetComponent<AudioSource>()!;
        var button = new GameObject("Btn").AddComponent<Button>();

        sound.TurnMusicOnOff(button);
        Assert.True(player.Mute);
        Assert.Equal("Off", StoredSettings.GetString("Music"));
        sound.TurnMusicOnOff(button);
        Assert.False(player.Mute);
    }

    [Fact]
    public void ConfirmingExitWritesTheSavegameBeforeQuitting()
    {
        using var world = StartWithClips(out _);
        world.Player.Gold = 42;
        var exit = new GameObject("Exit").AddComponent<ExitDialog>();
        // Nothing is stored before the confirmation, so the savegame found below can only come
        // from it.
        Assert.Null(world.StoredSavegame);
        exit.OnClickConfirm();
        Assert.True(Application.QuitRequested);
        Assert.Contains("\"Gold\":42", world.StoredSavegame);
    }
}
