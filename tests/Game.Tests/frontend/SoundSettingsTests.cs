/*
 * Follows the stored music and effects volumes from the settings page to the audio sources of the
 * menu and of a level. Menu tests go through MenuFixture and, where the sliders matter,
 * OpenSoundPage; the others build bare audio objects or load the gameplay scene. Opening the page
 * rewrites both volumes, so tests about stored values either leave it closed or set the sliders
 * afterwards. In the menu's thisSources, index 0 carries the music and index 1 the clicks.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

public class SoundSettingsTests
{
    /// <summary>
    /// Opens the settings through the menu action and gives the page two frames before its
    /// components are used. Both come from the same page object.
    /// </summary>
    private static (MusicSetting sliders, SoundOnOff onOff) OpenSoundPage(MenuFixture f)
    {
        f.menu.MainMenuBtnAction("Settings");
        f.tw.Step(2);
        var page = f.menu.SoundSettingsPage!;
        return (page.GetComponent<MusicSetting>()!, page.GetComponent<SoundOnOff>()!);
    }

    // the first opening of the settings in a scene switches sound on, which sets both volumes to 0.6
    [Theory]
    [InlineData(null, null)]
    [InlineData(0f, 0f)]
    [InlineData(0.2f, 0.9f)]
    public void The_first_opening_of_the_sound_page_resets_both_sliders(float? music, float? sound)
    {
        using var f = new MenuFixture(() =>
        {
            // A null leaves the key unwritten, which is a different case from a stored 0; all
            // three cases must end at 0.6.
            if (music is { } m) Prefs.SetFloat(PrefKeys.musicSlider, m);
            if (sound is { } s) Prefs.SetFloat(PrefKeys.soundSlider, s);
        });
        var (sliders, onOff) = OpenSoundPage(f);
        Assert.Equal(0.6f, Prefs.GetFloat(PrefKeys.musicSlider));
        Assert.Equal(0.6f, Prefs.GetFloat(PrefKeys.soundSlider));
        Assert.Equal(0.6f, sliders.musicSlider!.value, 3);
        Assert.Equal(0.6f, sliders.soundSlider!.value, 3);
        Assert.True(onOff.SoundOn!.gameObject.activeSelf);
        Assert.False(onOff.SoundOff!.gameObject.activeSelf);
    }

    [Fact]
    public void Moving_a_slider_stores_its_volume_and_sets_the_menu_sources()
    {
        using var f = new MenuFixture();
        var (sliders, _) = OpenSoundPage(f);
        // Set after the page has opened, because opening it puts both volumes at 0.6. The asserts
        // follow without a step, so a change must be stored and applied at once.
        sliders.musicSlider!.value = 0.3f;
        sliders.soundSlider!.value = 0.8f;
        Assert.Equal(0.3f, Prefs.GetFloat(PrefKeys.musicSlider), 3);
        Assert.Equal(0.8f, Prefs.GetFloat(PrefKeys.soundSlider), 3);
        Assert.Equal(0.3f, f.menu.thisSources[0].volume, 3);
        Assert.Equal(0.8f, f.menu.thisSources[1].volume, 3);
    }

    [Fact]
    public void Sound_off_silences_both_volumes_and_shows_the_off_button()
    {
        using var f = new MenuFixture();
        var (sliders, onOff) = OpenSoundPage(f);
        // No frame is stepped afterwards: the stored volume, the slider and the two buttons have
        // to change within the call.
        onOff.SoundOFF();
        Assert.Equal(0f, Prefs.GetFloat(PrefKeys.musicSlider));
        Assert.Equal(0f, sliders.musicSlider!.value);
        Assert.True(onOff.SoundOff!.gameObject.activeSelf);
        Assert.False(onOff.SoundOn!.gameObject.activeSelf);
        // a click with the effects silent plays nothing
        MainMenuSound.instance!.BtnSoundPlay();
        Assert.False(f.menu.thisSources[1].isPlaying);
    }

    [Theory]
    [InlineData(null, 1)]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    [InlineData(2, 2)]
    public void The_auto_shoot_toggle_flips_only_zero_and_one(int? stored, int after)
    {
        using var f = new MenuFixture(() =>
        {
            if (stored is { } v) Prefs.SetInt(PrefKeys.AutoShoot, v);
        });
        OpenSoundPage(f);
        f.menu.SoundSettingsPage!.GetComponent<SoundsControl>()!.AutoHeadShot();
        // The fallback of -1 tells a stored 0 from a missing key. An unset toggle acts as 0 and
        // becomes 1, while 2 is left as it is.
        Assert.Equal(after, Prefs.GetInt(PrefKeys.AutoShoot, -1));
    }

    [Theory]
    [InlineData(false, 0.6f, 0.5f)]
    [InlineData(true, 0f, 0.3f)]
    public void A_fresh_profile_gets_first_run_volumes_and_a_stored_silence_stays(bool stored, float music, float sound)
    {
        using var f = new MenuFixture(() =>
        {
            if (!stored) return;
            Prefs.SetFloat(PrefKeys.musicSlider, 0f);
            Prefs.SetFloat(PrefKeys.soundSlider, 0.3f);
        });
        // The sound page stays closed here, since opening it would replace these values. A stored
        // music volume of 0 is kept as a choice, and just a missing key gets the first-run 0.6 and
        // 0.5.
        Assert.Equal(music, Prefs.GetFloat(PrefKeys.musicSlider));
        Assert.Equal(sound, Prefs.GetFloat(PrefKeys.soundSlider));
        Assert.Equal(music, f.menu.thisSources[0].volume);
    }

    // a silent music level silences the level's click source too, while menu clicks go on
    [Theory]
    [InlineData(0f, 0.8f, 0f, 0f)]
    [InlineData(0.4f, 0.8f, 0.4f, 0.8f)]
    public void The_level_sounds_follow_the_stored_volumes(float music, float sound, float musicVolume, float clickVolume)
    {
        using var tw = new TestWorld();
        Prefs.SetFloat(PrefKeys.musicSlider, music);
        Prefs.SetFloat(PrefKeys.soundSlider, sound);
        var (player, failed) = tw.Build(() =>
        {
            var go = new GameObject("Sounds");
            var m = go.AddComponent<AudioSource>();
            var c = go.AddComponent<AudioSource>();
            var j = go.AddComponent<AudioSource>();
            m.clip = c.clip = j.clip = MenuAudio.Click;
            var p = go.AddComponent<GamePlaySound>();
            // The sources are handed over before the first step, so they are in place when the
            // player applies the stored volumes.
            p.music = m;
            p.sound = c;
            p.levelFailed = j;
            return (p, j);
        });
        tw.Step();
        Assert.Equal(musicVolume, player.music!.volume);
        // With music at 0 and sound at 0.8 the click source is expected at 0, not 0.8; with music
        // at 0.4 it gets its own 0.8.
        Assert.Equal(clickVolume, player.sound!.volume);
        player.StopLevelFailedBGSound();
        // Whatever the method's name suggests, the levelFailed source is expected to be playing
        // after this call if music is above 0, and silent if it is 0.
        Assert.Equal(music > 0f, failed.isPlaying);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(null, true)]
    public void A_sound_controller_plays_only_while_sound_is_on(int? stored, bool playing)
    {
        using var tw = new TestWorld();
        // A missing key counts as sound on, the same as 1.
        if (stored is { } v) Prefs.SetInt(PrefKeys.Sound, v);
        var source = tw.Build(() =>
        {
            var go = new GameObject("Ambience");
            var s = go.AddComponent<AudioSource>();
            s.clip = MenuAudio.Music;
            // The source must not start by itself, so that if it plays, the controller started it.
            s.playOnAwake = false;
            go.AddComponent<SoundController>();
            return s;
        });
        tw.Step();
        Assert.Equal(playing, source.isPlaying);
    }

    [Fact]
    public void A_level_plays_its_music_at_the_stored_music_volume()
    {
        using var tw = new TestWorld(scenes: GameScenes.Register);
        tw.World.MakeCurrent();
        // Stored before the level loads, and with two different values, so that swapped sources
        // would show.
        Prefs.SetFloat(PrefKeys.musicSlider, 0.3f);
        Prefs.SetFloat(PrefKeys.soundSlider, 0.9f);
        Assert.True(tw.World.Scenes.LoadSceneNow(GameplayScene.Name));
        tw.Step(2);
        var sounds = GamePlaySound.instance!;
        Assert.Equal(0.3f, sounds.music!.volume);
        Assert.Equal(0.9f, sounds.sound!.volume);
    }

    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(0f, false)]
    public void Menu_buttons_click_while_the_effects_are_not_silent(float volume, bool clicks)
    {
        using var f = new MenuFixture(() => Prefs.SetFloat(PrefKeys.soundSlider, volume));
        var play = f.menu.MainMenuPanel!.transform.Find("Start")!.GetComponent<Button>()!;
        // Invoked directly, without a pointer or a key, and checked in the same frame: the click
        // has to start inside the handler.
        play.onClick.Invoke();
        Assert.Equal(clicks, f.menu.thisSources[1].isPlaying);
    }
}
