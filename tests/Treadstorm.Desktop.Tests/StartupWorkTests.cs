/*
 * Checks that the start-up work lets go of its painted pixels once they are taken, by watching
 * them through a weak reference.
 */
using System.Runtime.CompilerServices;
using Treadstorm.Desktop.Art;

namespace Treadstorm.Desktop.Tests;

public class StartupWorkTests
{
    // The start-up work lives as long as the game; the painted pixels must not.
    [Fact]
    public void The_painted_pictures_are_handed_over_once_and_not_kept()
    {
        var work = StartupWork.Begin();
        var pixels = TakeAndUpload(work);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(pixels.IsAlive, "the start-up work still holds the pictures' CPU copies");
        Assert.Throws<InvalidOperationException>(() => work.TakeArt());
        // Keeps the work itself reachable through the check; otherwise the pixels could die merely
        // because their owner did.
        GC.KeepAlive(work);
    }

    /// <summary>
    /// Kept out of line so that no local of the caller's frame still holds the art when the
    /// collector runs.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference TakeAndUpload(StartupWork work)
    {
        var art = work.TakeArt();
        Assert.NotEmpty(art.AtlasPixels);
        _ = new SpriteLibrary(_ => { }, art, upload: false);
        return new WeakReference(art.AtlasPixels);
    }
}
