namespace Treadstorm.Host;

/// <summary>How far a sound device has got with the sound a source asked for.</summary>
/// <param name="PlayVersion">The <see cref="AudioSource.PlayVersion"/> of the play this is about;
/// a report about an earlier play says nothing about the current one.</param>
/// <param name="Played">Seconds of the sound the device has played so far (counting every time
/// round for a loop).</param>
/// <param name="Ended">The device has played a one-shot to its last sample.</param>
public readonly record struct AudioProgress(int PlayVersion, double Played, bool Ended);

/// <summary>
/// A front end that really plays sounds. While one is attached, a source's "playing" follows what
/// the device did, not the frame clock: a sound the device has not started yet is still playing,
/// and a one-shot ends when its last sample has been played.
/// </summary>
public interface IAudioDevice
{
    /// <summary>What the device knows of the source's sound; null when it has not taken it up yet.</summary>
    AudioProgress? Progress(AudioSource source);
}
