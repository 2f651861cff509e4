namespace Treadstorm.Game.Ui;

/// <summary>One combo tier: from which combo count it applies and how its label floats.</summary>
public sealed class ComboTier
{
    /// <summary>The smallest combo count of this tier.</summary>
    public float XCombo;

    /// <summary>Label lifetime, seconds.</summary>
    public float NotificationTimer;
    public float NotificationMoveSpeed;
    public float VectorPointZ;
    public float VectorPointX;
    public string NotificationText = "";
}
