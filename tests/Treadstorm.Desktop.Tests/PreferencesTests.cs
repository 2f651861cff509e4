using System.Text;

namespace Treadstorm.Desktop.Tests;

public class PreferencesTests
{
    private readonly List<string> _log = new();

    [Fact]
    public void Preferences_come_back_as_they_were_saved()
    {
        var dir = FrontEnd.TempDir("prefs");
        var saved = new Preferences
        {
            WindowWidth = 1280,
            WindowHeight = 720,
            WindowX = -20,
            WindowY = 64,
            Fullscreen = true,
            MusicVolume = 0.25f,
            EffectsVolume = 0f,
            ScreenShake = false,
            PremiumSkin = true,
            StatBoost = true,
            ReduceMotion = true,
            UiScale = 135,
        };
        Assert.True(saved.Save(dir, _log.Add));
        Assert.Equal(saved with { FileVersion = Preferences.CurrentVersion }, Preferences.Load(dir, _log.Add));
        // The game's own file is not taken for one from a later build.
        Assert.DoesNotContain(_log, l => l.Contains("newer") || l.Contains("later"));
        // No file yet: the defaults, and nothing is written or set aside.
        var empty = FrontEnd.TempDir("prefs-none");
        Assert.Equal(new Preferences(), Preferences.Load(empty, _log.Add));
        Assert.Empty(Directory.GetFiles(empty));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\u0000\u0001garbage\u00ff")]
    [InlineData("")]
    public void An_unreadable_file_is_set_aside_and_the_defaults_are_used(string text)
    {
        var dir = FrontEnd.TempDir("prefs-bad");
        var path = Path.Combine(dir, Preferences.FileName);
        File.WriteAllText(path, text, Encoding.Latin1);

        Assert.Equal(new Preferences(), Preferences.Load(dir, _log.Add));

        Assert.False(File.Exists(path));
        var aside = Assert.Single(Directory.GetFiles(dir, Preferences.FileName + ".unreadable-*"));
        Assert.Equal(text, File.ReadAllText(aside, Encoding.Latin1));
        Assert.Contains(_log, l => l.Contains("unreadable"));
        // The next save writes a fresh file beside the kept one.
        Assert.True(new Preferences { MusicVolume = 0.5f }.Save(dir, _log.Add));
        Assert.Equal(0.5f, Preferences.Load(dir, _log.Add).MusicVolume);
        Assert.Single(Directory.GetFiles(dir, Preferences.FileName + ".unreadable-*"));
    }

    [Fact]
    public void Values_out_of_range_or_of_the_wrong_kind_fall_back_and_unknown_ones_are_ignored()
    {
        var p = Preferences.Parse(Encoding.UTF8.GetBytes(
            """{ "window_width": 10, "window_height": 99999, "window_x": "left", "music_volume": 7, "effects_volume": -1, "fullscreen": "yes", "from_a_later_version": 1 }"""));
        Assert.NotNull(p);
        Assert.Equal(Preferences.MinWidth, p!.WindowWidth);
        Assert.Equal(Preferences.MaxSide, p.WindowHeight);
        Assert.Null(p.WindowX);
        Assert.Equal(1f, p.MusicVolume);
        Assert.Equal(0f, p.EffectsVolume);
        Assert.False(p.Fullscreen);
    }

    [Fact]
    public void One_bad_value_falls_back_alone_and_the_rest_of_the_file_stays()
    {
        // The smallest int once overflowed the place check and set the whole file aside.
        var dir = FrontEnd.TempDir("prefs-one-bad");
        var path = Path.Combine(dir, Preferences.FileName);
        File.WriteAllText(path, """
            { "version": 2, "window_x": 100, "window_y": -2147483648, "music_volume": 0.2, "premium_skin": true,
              "stat_boost": "very", "ui_scale": 1e308, "window_width": 99999999 }
            """);

        var p = Preferences.Load(dir, _log.Add);

        Assert.True(File.Exists(path), "the file was set aside");
        Assert.Empty(Directory.GetFiles(dir, Preferences.FileName + ".unreadable-*"));
        Assert.Null(p.WindowY);
        Assert.Equal(100, p.WindowX);
        Assert.Equal(0.2f, p.MusicVolume);
        Assert.True(p.PremiumSkin);
        Assert.False(p.StatBoost);
        Assert.Equal(Preferences.MaxUiScale, p.UiScale);
        Assert.InRange(p.WindowWidth, Preferences.MinWidth, Preferences.MaxSide);
    }

    [Fact]
    public void A_file_of_the_first_layout_loads_and_one_from_a_later_build_is_never_written_over()
    {
        var old = Preferences.Parse("""{ "window_width": 800, "window_height": 600, "music_volume": 0.4, "screen_shake": false }"""u8);
        Assert.Equal(new Preferences { WindowWidth = 800, WindowHeight = 600, MusicVolume = 0.4f, ScreenShake = false }, old);

        var dir = FrontEnd.TempDir("prefs-newer");
        var path = Path.Combine(dir, Preferences.FileName);
        const string newer = """{ "version": 9, "music_volume": 0.1, "a_later_setting": [1, 2] }""";
        File.WriteAllText(path, newer);
        var p = Preferences.Load(dir, _log.Add);
        Assert.Equal(0.1f, p.MusicVolume);
        Assert.True(p.FromNewerBuild);
        Assert.Contains(_log, l => l.Contains("later version"));
        Assert.False((p with { MusicVolume = 0.9f }).Save(dir, _log.Add));
        Assert.Equal(newer, File.ReadAllText(path));
    }

    // Monitors: 1920 x 1080 at the origin, 1280 x 1024 to its right; the window opened on the first.
    [Theory]
    // Kept on the second monitor, too big for it: shrunk to it (less the title bar's room), moved onto it.
    [InlineData(3840, 2160, 2000, 10, 1280, 1024 - WindowKeeper.TitleRoom, 1920, 0)]
    // Half off the first monitor's bottom-right corner: moved in whole.
    [InlineData(800, 600, 1700, 900, 800, 600, 1120, 1080 - WindowKeeper.TitleRoom - 600)]
    // A place on no monitor (one unplugged since): the system places a window fitted to the current one.
    [InlineData(99_999_999, 700, -9000, 5, 1920, 700, null, null)]
    [InlineData(540, 960, null, null, 540, 960, null, null)]
    public void A_kept_window_is_fitted_to_the_monitor_it_opens_on(int w, int h, int? x, int? y, int fitW, int fitH, int? fitX, int? fitY)
    {
        WindowKeeper.Monitor[] monitors = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];
        var kept = new Preferences { WindowWidth = w, WindowHeight = h, WindowX = x, WindowY = y };
        Assert.Equal((fitW, fitH, fitX, fitY), WindowKeeper.Fit(kept, monitors, current: 0));
    }
}
