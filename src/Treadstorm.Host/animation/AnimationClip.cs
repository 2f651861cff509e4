using System.Numerics;

namespace Treadstorm.Host;

/// <summary>What a track of a clip drives.</summary>
public enum AnimatedProperty
{
    LocalPosition,
    LocalScale,

    /// <summary>The colour of the first renderer or UI graphic on the target.</summary>
    Color,

    /// <summary>The offset of the target's UiRect.</summary>
    UiPosition,

    /// <summary>The alpha of the first renderer or UI graphic on the target, in X.</summary>
    Alpha,
}

public readonly record struct Keyframe(float Time, Vector4 Value);

/// <summary>One property of one entity (the animator's own, or a child by path) over time.</summary>
public sealed class AnimationTrack
{
    public string Target = "";
    public AnimatedProperty Property;
    public List<Keyframe> Keys = new();

    public AnimationTrack Key(float time, Vector4 value)
    {
        Keys.Add(new Keyframe(time, value));
        return this;
    }

    public AnimationTrack Key(float time, Vector3 value) => Key(time, new Vector4(value, 0));
    public AnimationTrack Key(float time, Vector2 value) => Key(time, new Vector4(value, 0, 0));
    public AnimationTrack Key(float time, Color4 c) => Key(time, new Vector4(c.R, c.G, c.B, c.A));
    public AnimationTrack Key(float time, float v) => Key(time, new Vector4(v, 0, 0, 0));

    /// <summary>Linear between keys; before the first key the first value, after the last the last.</summary>
    public Vector4 Sample(float t)
    {
        if (Keys.Count == 0) return default;
        if (t <= Keys[0].Time) return Keys[0].Value;
        for (int i = 1; i < Keys.Count; i++)
        {
            if (t <= Keys[i].Time)
            {
                var a = Keys[i - 1];
                var b = Keys[i];
                float span = b.Time - a.Time;
                float k = span <= 0 ? 1 : (t - a.Time) / span;
                return Vector4.Lerp(a.Value, b.Value, k);
            }
        }
        return Keys[^1].Value;
    }
}

/// <summary>A named animation: tracks that tween position, scale or colour, ending exactly on their last key.
/// Clips are shared by every copy of the template that holds them, so treat them as read-only once built.</summary>
public sealed class AnimationClip : ISharedAsset
{
    public AnimationClip(string name) => Name = name;

    public string Name { get; }
    public bool Loop { get; init; }
    public List<AnimationTrack> Tracks { get; } = new();

    /// <summary>The time of the last key over every track.</summary>
    public float Length
    {
        get
        {
            float len = 0;
            foreach (var t in Tracks)
                if (t.Keys.Count > 0) len = MathF.Max(len, t.Keys[^1].Time);
            return len;
        }
    }

    public AnimationTrack Track(AnimatedProperty property, string target = "")
    {
        var t = new AnimationTrack { Target = target, Property = property };
        Tracks.Add(t);
        return t;
    }
}
