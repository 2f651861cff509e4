using Treadstorm.Host;

namespace Treadstorm.Game.Ui;

/// <summary>
/// The HUD's message line: shows the queued messages one at a time, each for its own time in game
/// seconds, so the queue stands still while the game is paused.
/// </summary>
public sealed class MessageLine : Component
{
    public UiText? Text;

    /// <summary>The translucent strip behind the text.</summary>
    public UiImage? Strip;

    /// <summary>The queue; the first entry is the one on screen. Anyone may append to it.</summary>
    public List<QueuedMessage> NotificationList = new();

    public override void OnCreate()
    {
        if (Text.IsAlive()) Text!.Text = "";
        if (Strip.IsAlive()) Strip!.Entity.SetActive(false);
    }

    public override void OnTick()
    {
        if (NotificationList.Count == 0)
        {
            if (Strip.IsAlive())
            {
                Strip!.Enabled = false;
                // The strip may be drawn by other widgets on its entity too; they go with it.
                Strip.Entity.SetActive(false);
            }
            if (Text.IsAlive()) Text!.Text = "";
            return;
        }
        var first = NotificationList[0];
        first.NotificationTimer -= Time.DeltaTime;
        ShowFirst();
        if (first.NotificationTimer <= 0) NotificationList.RemoveAt(0);
    }

    /// <summary>Puts the first queued message on the line.</summary>
    private void ShowFirst()
    {
        if (NotificationList.Count == 0) return;
        if (Text.IsAlive()) Text!.Text = NotificationList[0].NotificationText;
        if (Strip.IsAlive())
        {
            // The strip is hidden while the queue is empty and comes up with each message.
            Strip!.Entity.SetActive(true);
            Strip.Enabled = true;
        }
    }

    /// <summary>Queues a message behind the ones already waiting.</summary>
    public void Queue(string text, float seconds) => NotificationList.Add(new QueuedMessage(seconds, text));
}
