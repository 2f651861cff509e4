using System.Diagnostics;
using Treadstorm.Desktop.Art;
using Treadstorm.Desktop.Audio;
using Treadstorm.Desktop.Drawing;
using Treadstorm.Host;

namespace Treadstorm.Desktop;

/// <summary>
/// What the window waits for before its first frame (pictures and fonts on the GPU, the sound
/// device), held for the run, and how long each wait took, for the start-up line in the log.
/// </summary>
internal sealed class WindowStartup
{
    private readonly DesktopWindow.Opened _window;
    private readonly double _readyMs;
    private readonly double _artMs;
    private readonly double _fontMs;
    private readonly double _fontPrepMs;
    private readonly AudioPlayer.Opening? _sound;

    public SpriteLibrary Sprites { get; }
    public FontSet Fonts { get; }

    /// <summary>The sound device, once it is open (null while it opens and when there is none).</summary>
    public AudioPlayer? Audio => _sound?.Ready();

    private WindowStartup(World world, DesktopWindow.Opened window, double readyMs, StartupWork startup, AudioPlayer.Opening? sound)
    {
        _window = window;
        _readyMs = readyMs;
        // Each wait below is only for what the other threads have not finished yet.
        var sw = Stopwatch.StartNew();
        Sprites = new SpriteLibrary(world.Log, startup.TakeArt());
        _artMs = sw.Elapsed.TotalMilliseconds;
        sw.Restart();
        var prepared = startup.Fonts;
        Fonts = FontSet.Load(world.Log, prepared);
        _fontPrepMs = prepared.Milliseconds;
        _fontMs = sw.Elapsed.TotalMilliseconds;
        _sound = sound;
    }

    /// <summary>Hands the pictures and fonts to the GPU; the sound device comes when it is ready.</summary>
    /// <param name="readyMs">When both the window and the world were ready, after launch.</param>
    public static WindowStartup Load(World world, DesktopWindow.Opened window, double readyMs, StartupWork startup, AudioPlayer.Opening? sound) =>
        new(world, window, readyMs, startup, sound);

    /// <summary>
    /// The start-up line, written once the first frame is on screen: pictures, fonts and sounds say
    /// how long the window waited for them, and how long they took on their own threads.
    /// </summary>
    public string Describe(double firstLogicMs)
    {
        double firstFrameMs = (DateTime.UtcNow - _window.LaunchedAt).TotalMilliseconds;
        return $"start-up: first frame {firstFrameMs:0} ms after launch (window {_window.OpenMilliseconds:0} ms while the content was read, both ready by {_readyMs:0} ms, pictures {_artMs:0} ms " +
            $"[painted {Sprites.PaintMilliseconds:0} ms alongside, uploaded {Sprites.UploadMilliseconds:0} ms, shared texture {Sprites.AtlasSize.Width}x{Sprites.AtlasSize.Height}], " +
            $"fonts {_fontMs:0} ms [rasterised {_fontPrepMs:0} ms alongside], " +
            $"sounds 0 ms [{SoundsAtStart()}], first frame's game logic {firstLogicMs:0} ms)";
    }

    /// <summary>Logs what the sound did over the run and lets go of the device, the fonts and the pictures.</summary>
    public void Release(World world)
    {
        if (Audio is not null) world.Log(Audio.Describe());
        _sound?.Release();
        Fonts.Unload();
        Sprites.Unload();
    }

    // The first frame does not wait for the sound device: the line says whether it was ready by then.
    // With no device nothing is synthesised (the game runs silent, as the log said earlier), and the
    // line says so rather than counting no clips made in no time.
    private string SoundsAtStart() => _sound is null ? "none for this run"
        : Audio is { } audio ? $"{audio.SynthMilliseconds:0} ms synthesised alongside, {audio.ClipCount} clips, device ready {_sound.ReadyMilliseconds:0} ms after it began to open"
        : _sound.ReadyMilliseconds >= 0 ? "no device, none synthesised"
        : "still opening at the first frame; sounds wait for it";
}
