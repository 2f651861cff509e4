using System.Text;

namespace Treadstorm.Desktop.Tests;

public class PreferencesTests
{
    private readonly List<string> _log = new();

    [Fact]
    public void Preferences_come_back_as_they_were_saved()
    {
        var dir = FrontEnd.TempDir("prefs");
        var saved = new Preferences { WindowWidth = 1280, WindowHeight = 720, WindowX = -20, WindowY = 64, Fullscreen = true, MusicVolume = 0.25f, EffectsVolume = 0f, ScreenShake = false };
        Assert.True(saved.Save(dir, _log.Add));
        Assert.Equal(saved, Preferences.Load(dir, _log.Add));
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
}
