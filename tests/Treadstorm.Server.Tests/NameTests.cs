/*
 * Tests display names at two levels. DisplayNames.Problem is called directly and gives null for a
 * good name or the reason against a bad one; the last test then sets names through a running
 * server, once per store, where ownership and uniqueness count as well.
 */
using Treadstorm.Host;

namespace Treadstorm.Server.Tests;

/// <summary>Display names on the shared table: checked, unique, and only their owner changes them.</summary>
public class NameTests
{
    public static TheoryData<string, string> BadNames() => new()
    {
        { "al", "3 to 20" },
        { "a name far too long for the table", "3 to 20" },
        { "bell\u0007", "only letters" },
        { "line\nbreak", "only letters" },
        { "<b>bold</b>", "only letters" },
        { "Ann & Bo", "only letters" },
        { "\u202Eevil", "only letters" },
        { " lead", "starts with" },
        { "trail ", "end with a space" },
        { "two  spaces", "single spaces" },
        { "", "needed" },
    };

    [Theory]
    [MemberData(nameof(BadNames))]
    public void BadNamesAreRefusedWithWhy(string name, string says) =>
        Assert.Contains(says, DisplayNames.Problem(name) ?? "(accepted)", StringComparison.Ordinal);

    /// <summary>
    /// Letters are not limited to ASCII, and the last name passes with four characters.
    /// </summary>
    [Theory]
    [InlineData("Ann")]
    [InlineData("Zoë_the-3rd")]
    [InlineData("Jürgen K.")]
    [InlineData("戦車乗り")]
    public void GoodNamesPass(string name) => Assert.Null(DisplayNames.Problem(name));

    [Theory]
    [MemberData(nameof(RunningServer.Stores), MemberType = typeof(RunningServer))]
    public async Task ATakenNameIsRefusedAndNamesStayTheirOwners(string store)
    {
        await using var server = await RunningServer.Start(store);
        var (ann, bo) = (Player.New(), Player.New());
        Assert.Equal(200, (await server.SetName(ann, "Ann")).Status);
        Assert.Equal(200, (await server.SetName(bo, "Bob")).Status);
        // Taken once both names are set, so the three refusals below can be shown to change
        // nothing.
        var before = await server.Snapshot();

        var (taken, body) = await server.SetName(bo, "ANN");
        Assert.Equal(409, taken);
        Assert.Contains("taken", body.GetProperty("error").GetString(), StringComparison.Ordinal);
        Assert.Equal(400, (await server.SetName(bo, "<script>")).Status);
        // Ann's id with Bo's secret: the secret must belong to the player being renamed.
        Assert.Equal(401, (await server.SetName(ann, "Mallory", secret: bo.Secret)).Status);
        Assert.Equal(before, await server.Snapshot());
        Assert.Equal("Ann", (await server.Get($"/api/players/{ann.Id}")).Body.GetProperty("name").GetString());

        // A player may change their own name, and the old one is free again.
        Assert.Equal(200, (await server.SetName(ann, "Annie")).Status);
        // Works only after the rename above, since the name was refused to Bo while Ann held it.
        Assert.Equal(200, (await server.SetName(bo, "Ann")).Status);
    }
}
