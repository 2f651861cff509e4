namespace Treadstorm.Game.Ui;

/// <summary>One queued message of the HUD's message line: how long it stays and what it says.</summary>
public sealed class QueuedMessage
{
    /// <summary>Seconds of game time the message stays up.</summary>
    public float NotificationTimer;
    public string NotificationText = "";

    public QueuedMessage() { }

    public QueuedMessage(float notificationTimer, string notificationText)
    {
        NotificationTimer = notificationTimer;
        NotificationText = notificationText;
    }
}
