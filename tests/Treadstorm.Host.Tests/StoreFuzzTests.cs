/*
 * Starts worlds on damaged settings or services files and checks that they recover. Hostile makes
 * the bytes, some by damaging Seeds and some from scratch, and the test writes them to one of the
 * two files. A first world loads them and saves a setting; a second world on the same folder then
 * shows whether the stores are readable again.
 */
using System.Text;
using CsCheck;

namespace Treadstorm.Host.Tests;

/// <summary>Random and adversarial bytes in each store file: the world starts every time, each file
/// either read or set aside, and what it saves after is read back.</summary>
public class StoreFuzzTests
{
    /// <summary>
    /// The file is picked independently of the seed, so settings-shaped text also lands in the
    /// services file and the other way round.
    /// </summary>
    private static readonly string[] Seeds =
    [
        """{"version":1,"ints":{"FirstRun":1,"BestScore":1508310},"floats":{"SaveScorePP":1234.5}}""",
        """{"achievements":{"Fighter":100,"Ace":12.5},"leaderboards":{"Best":[1,2,3]}}""",
        """{"ints":{"a":9223372036854775807,"b":-1},"floats":{"c":1e308,"d":-0.0}}""",
    ];

    // Good files cut short and with bits flipped, deep nesting, huge numbers and plain noise.
    private static readonly Gen<byte[]> Hostile = Gen.OneOf(
        Gen.Byte.Array[0, 512],
        Gen.Select(Gen.Int[0, Seeds.Length - 1], Gen.Int[0, 200]).Select((s, n) =>
        {
            var b = Encoding.UTF8.GetBytes(Seeds[s]);
            // A cut of 0 gives an empty file, and a cut past the end leaves the seed whole.
            return b[..Math.Min(n, b.Length)];
        }),
        Gen.Select(Gen.Int[0, Seeds.Length - 1], Gen.Int[0, 4000], Gen.Byte).Select((s, at, x) =>
        {
            var b = Encoding.UTF8.GetBytes(Seeds[s]);
            // The modulo folds any position into the seed, and x | 1 is never zero, so at least
            // the lowest bit flips: x = 0 turns '{' (0x7B) into 'z' (0x7A).
            b[at % b.Length] ^= (byte)(x | 1);
            return b;
        }),
        Gen.Int[1, 5000].Select(depth => Encoding.UTF8.GetBytes("{\"ints\":" + new string('[', depth) + new string(']', depth) + "}")),
        Gen.Int[300, 5000].Select(digits => Encoding.UTF8.GetBytes("{\"ints\":{\"k\":" + new string('9', digits) + "}}")));

    [Fact]
    public void Any_bytes_in_a_store_file_start_the_game_with_the_file_read_or_set_aside()
    {
        Gen.Select(Hostile, Gen.Bool).Sample((bytes, settings) =>
        {
            using var dir = new TempDir();
            var file = dir.File(settings ? "settings.json" : "services.json");
            File.WriteAllBytes(file, bytes);
            using (var world = TestWorlds.New(dataDir: dir.Path))
            {
                var result = settings ? world.Settings.LoadResult : world.Services.LoadResult;
                // The hex dump in the message lets a failing input be replayed.
                Assert.True(result is StoreLoad.Loaded or StoreLoad.SetAside, $"{result} for {Convert.ToHexString(bytes)}");
                world.Settings.SetInt("Touched", 1);
                world.Settings.Save();
                world.RunFrame(1f / 60);
            }
            using var again = TestWorlds.New(dataDir: dir.Path);
            Assert.Equal(StoreLoad.Loaded, again.Settings.LoadResult);
            // Nothing here reports progress or scores, so the services file may rightly be absent:
            // it was never written, or it was set aside. Settings were saved, so they must load.
            Assert.True(again.Services.LoadResult is StoreLoad.Loaded or StoreLoad.Missing, $"{again.Services.LoadResult}");
            Assert.Equal(1, again.Settings.GetInt("Touched"));
        }, iter: 300);
    }
}
