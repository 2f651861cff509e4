using Treadstorm.Desktop.Art;
using Treadstorm.Desktop.Drawing;

namespace Treadstorm.Desktop;

/// <summary>
/// What a windowed launch makes before its first frame that needs no window: every picture painted
/// and packed, and both font faces rasterised. Begun first thing, on other threads, so it runs while
/// the game's content is read and the window opens; the window then only hands the results to the GPU.
/// </summary>
internal sealed class StartupWork
{
    // Let go of once taken: the painted pixels are a few dozen megabytes, needed only until they are
    // on the GPU, and this object lives as long as the game does.
    private Task<SpriteLibrary.PaintedArt>? _art;
    private readonly Task<FontSet.Prepared> _fonts;

    private StartupWork()
    {
        _art = Task.Run(SpriteLibrary.Paint);
        _fonts = Task.Run(FontSet.Prepare);
    }

    public static StartupWork Begin() => new();

    /// <summary>The painted pictures, waiting for them if they are not ready yet. They are handed over
    /// once: the caller uploads them and drops them.</summary>
    public SpriteLibrary.PaintedArt TakeArt()
    {
        var art = _art ?? throw new InvalidOperationException("the painted pictures were taken already");
        _art = null;
        return art.GetAwaiter().GetResult();
    }

    /// <summary>The rasterised faces, waiting for them if they are not ready yet.</summary>
    public FontSet.Prepared Fonts => _fonts.GetAwaiter().GetResult();
}
