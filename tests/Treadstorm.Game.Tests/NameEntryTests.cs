using Treadstorm.Host;
using Treadstorm.Game.Ui;

namespace Treadstorm.Game.Tests;

/// <summary>The display name typed on the leaderboard screen: checked here as the server checks it,
/// sent only when sound, the server's answer shown, and the menus' keys kept out while typing.</summary>
public class NameEntryTests
{
    private sealed class FakeBoard : ISharedBoardSource
    {
        public readonly List<string> Asked = new();
        public SharedBoard? Current { get; } = new([new SharedScore(1, "p1", 900, DateTime.UnixEpoch, false)], null, [], new HashSet<string>(), DateTime.UnixEpoch);
        public NameAnswer? NameAnswer { get; set; }
        public void AskForName(string name) => Asked.Add(name);
    }

    private static void Press(UiFixture f, Key key, string typed = "")
    {
        var next = f.World.Input.Next;
        if (key != Key.None) next.SetKey(key, true, true);
        foreach (var ch in typed) next.Type(ch);
        f.World.RunFrame(SessionFixture.Frame);
        next.Clear();
        f.World.RunFrame(SessionFixture.Frame);
    }

    private static (UiFixture F, FakeBoard Board, NameEntry Field) OpenField()
    {
        var f = new UiFixture();
        f.Launch();
        var board = new FakeBoard();
        f.World.Services.Shared = board;
        f.Tap(f.Ui.LeaderboardButton);
        f.Frames(3);
        var field = f.World.FindComponent<GameServicesScreens>()!.NameField;
        Assert.NotNull(field);
        f.Tap(field!.Button!);
        f.Frames(2);
        Assert.True(field.IsOpen);
        return (f, board, field);
    }

    [Theory]
    [InlineData("Ann Lee", "Ann Lee", null)]
    [InlineData("al", null, "3 to 20")]
    [InlineData("<b>x</b>", null, "only letters")]
    [InlineData("Ann  Lee", null, "single spaces")]
    public void A_name_is_sent_only_when_the_server_would_take_it(string typed, string? sent, string? why)
    {
        var (f, board, field) = OpenField();
        using var _ = f;
        // The window sends keys with the characters: the menus leave them to the field, and a
        // space comes as Enter (Space confirms), which must not send the name half typed.
        var focus = f.World.FindComponent<MenuKeys>()!.Focus;
        foreach (var ch in typed) Press(f, ch == ' ' ? Key.Enter : Key.Tab, ch.ToString());
        Assert.True(field.IsOpen);
        Assert.Equal(typed, field.Text);
        Assert.Same(focus, f.World.FindComponent<MenuKeys>()!.Focus);
        Assert.True(UiFixture.Shown(f.Ui.Leaderboard));
        Press(f, Key.Enter);
        Assert.False(field.IsOpen);
        Assert.Equal(sent is null ? [] : [sent], board.Asked);
        if (why is not null) Assert.Contains(why, field.Message!.Text);
        Assert.True(UiFixture.Shown(f.Ui.Leaderboard), "Enter in the field pressed a menu button too");
    }

    [Fact]
    public void Backspace_and_escape_edit_and_cancel_and_the_servers_refusal_is_shown()
    {
        var (f, board, field) = OpenField();
        using var _ = f;
        Press(f, Key.None, "Annx");
        Press(f, Key.Backspace);
        Assert.Equal("Ann", field.Text);
        Press(f, Key.Escape);
        Assert.False(field.IsOpen);
        Assert.Empty(board.Asked);
        Assert.True(UiFixture.Shown(f.Ui.Leaderboard), "Escape in the field closed the screen too");

        board.NameAnswer = new NameAnswer("Ann", "the name Ann is taken; choose another", 1);
        f.Frames(2);
        Assert.Contains("the name Ann is taken", field.Message!.Text);
        // With the field closed, Escape leaves the screen as before.
        Press(f, Key.Escape);
        Assert.False(UiFixture.Shown(f.Ui.Leaderboard));
    }
}
