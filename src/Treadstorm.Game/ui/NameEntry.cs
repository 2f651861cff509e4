using Treadstorm.Host;

namespace Treadstorm.Game.Ui;

/// <summary>
/// The display name on the shared board, typed on the leaderboard screen: the NAME button opens it,
/// letters go into the button's caption, Backspace takes one back, Enter sends and Escape cancels.
/// The name is checked here by the server's own rule, so a name it would refuse never leaves; the
/// server's answer (a name taken) is shown when it comes. While it is open the menus' keys stand aside.
/// The player's bindings turn Space into the confirm key, Enter, before the game sees it: an Enter
/// that comes with a typed space is that space. Recordings keep the characters typed, so a replay
/// opens and closes the field on the same frames.
/// </summary>
public sealed class NameEntry : Component
{
    public const string Caption = "NAME";

    public UiButton? Button;
    public UiText? Message;

    private readonly System.Text.StringBuilder _text = new(DisplayNames.MaxLength);
    private bool _open;
    private long _openedFrame = -1, _closedFrame = -1;
    private int _answerShown;

    public bool IsOpen => _open;

    /// <summary>What has been typed so far.</summary>
    public string Text => _text.ToString();

    /// <summary>True while the field takes the keys (and in the frame it closes), so the menus leave them be.</summary>
    public bool HoldsKeys => (_open && Entity.ActiveInWorld) || _closedFrame == Time.FrameCount;

    public void Open()
    {
        if (_open) return;
        _open = true;
        _openedFrame = Time.FrameCount;
        _text.Clear();
        ShowText();
        Say("Type a name (3 to 20 letters, digits, spaces, - _ .): Enter sends, Escape cancels");
    }

    /// <summary>Closes the field without sending, as the screen opens again.</summary>
    public void Reset()
    {
        _open = false;
        SetCaption(Caption);
    }

    public override void OnTick()
    {
        ShowAnswer();
        if (!_open || Time.FrameCount == _openedFrame) return;
        var input = Input;
        if (input.KeyPressed(Key.Escape))
        {
            Close();
            Say("Nothing changed");
            return;
        }
        if (input.KeyPressed(Key.Enter) && !input.Typed.Contains(' '))
        {
            Close();
            Send(_text.ToString());
            return;
        }
        bool changed = false;
        if (input.KeyPressed(Key.Backspace) && _text.Length > 0)
        {
            _text.Length--;
            changed = true;
        }
        foreach (var ch in input.Typed)
        {
            if (_text.Length >= DisplayNames.MaxLength || char.IsControl(ch)) continue;
            _text.Append(ch);
            changed = true;
        }
        if (changed) ShowText();
    }

    private void Send(string name)
    {
        if (DisplayNames.Problem(name) is { } problem)
        {
            Say($"Not sent: {problem}");
            return;
        }
        if (World.Services.Shared is not { } shared)
        {
            Say("The leaderboard server is not here");
            return;
        }
        shared.AskForName(DisplayNames.Clean(name));
        Say($"Asking the server for {DisplayNames.Clean(name)}...");
    }

    private void ShowAnswer()
    {
        if (World.Services.Shared?.NameAnswer is not { } answer || answer.Number == _answerShown) return;
        _answerShown = answer.Number;
        Say(answer.Refusal is null ? $"You are {answer.Name} on the board" : $"Not set: {answer.Refusal}");
    }

    private void Close()
    {
        _open = false;
        _closedFrame = Time.FrameCount;
        SetCaption(Caption);
    }

    private void ShowText() => SetCaption(_text.ToString() + "_");

    private void SetCaption(string caption)
    {
        if (Button?.Entity.GetComponentInChildren<UiText>(includeInactive: true) is { } label) label.Text = caption;
    }

    private void Say(string text)
    {
        if (Message is not null) Message.Text = text;
    }
}
