namespace Treadstorm.Game;

/// <summary>What ended a life, as the death screen tells it.</summary>
public enum DeathCause
{
    /// <summary>Shoved behind the rear line by what the road carried into the tank.</summary>
    PushedOut,

    /// <summary>The armour was shot or blown away.</summary>
    Destroyed,
}
