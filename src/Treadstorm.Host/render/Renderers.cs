using System.Numerics;

namespace Treadstorm.Host;

/// <summary>Anything the front end draws in the world. Its colour is its own: tinting one never tints another.</summary>
public abstract class Renderer : Component
{
    public Color4 Color = Color4.White;

    /// <summary>Higher draws later (on top) among renderers of the world.</summary>
    public int Order;

    /// <summary>A named drawing style ("default", "flash", "glow", ...); the front end decides how each looks.</summary>
    public string Material = "default";

    /// <summary>Draw a soft drop shadow under it.</summary>
    public bool CastShadow;

    internal override void AttachToWorld(World world) => world.Render.Add(this);
    internal override void DetachFromWorld(World world) => world.Render.Remove(this);

    /// <summary>Enabled and on an active entity.</summary>
    public bool IsVisible => IsLive;
}

/// <summary>A flat picture lying on the ground, drawn by name (the front end paints every name it knows).</summary>
public sealed class SpriteRenderer : Renderer
{
    public string Sprite = "";

    /// <summary>World units: X across, Y along the road (z). The entity's scale multiplies it.</summary>
    public Vector2 Size = Vector2.One;
}

public enum MeshShape { Box, Sphere, Cylinder, Disc, Ring, Quad }

/// <summary>A primitive shape seen from above.</summary>
public sealed class MeshRenderer : Renderer
{
    public MeshShape Shape = MeshShape.Box;

    /// <summary>World units before the entity's scale.</summary>
    public Vector3 Size = Vector3.One;
}

/// <summary>A straight line with a width at each end (beams, aiming marks).</summary>
public sealed class LineRenderer : Renderer
{
    public Vector3 Start;
    public Vector3 End;
    public float StartWidth = 0.1f;
    public float EndWidth = 0.1f;
    public Color4 EndColor = Color4.White;

    /// <summary>When false, the two positions are in the entity's local axes.</summary>
    public bool UseWorldSpace = true;

    public Vector3 WorldStart => UseWorldSpace ? Start : Transform.TransformPoint(Start);
    public Vector3 WorldEnd => UseWorldSpace ? End : Transform.TransformPoint(End);

    public void SetPositions(Vector3 start, Vector3 end)
    {
        Start = start;
        End = end;
    }
}

public enum TextAlign { Left, Center, Right }
public enum TextVAlign { Top, Middle, Bottom }

/// <summary>Text floating in the world (pickup labels, score pops).</summary>
public sealed class TextLabel : Renderer
{
    public string Text = "";

    /// <summary>Letter height in world units.</summary>
    public float Size = 0.5f;
    public TextAlign Align = TextAlign.Center;
    public bool Bold = true;
    public bool Outline = true;
}

/// <summary>All renderers of a world, for the front end's pass, in the order they joined.</summary>
public sealed class RenderList
{
    private readonly List<Renderer> _all = new();

    // Destroyed since the last sweep; the list is in the order they joined, which is their order number's.
    private readonly List<Renderer> _gone = new();
    private readonly List<int> _scratch = new();
    private static readonly Func<Renderer, long> Order = static r => r.Sequence;

    public IReadOnlyList<Renderer> All => _all;

    /// <summary>Bumps whenever a renderer joins or leaves, so a front end can keep a sorted copy.</summary>
    public int Version { get; private set; }

    internal void Add(Renderer r) { _all.Add(r); Version++; }

    // Renderers leave only when destroyed; they are swept out in one pass at the end of the
    // destruction step rather than searched for one by one (a frame may destroy hundreds of bullets).
    internal void Remove(Renderer r)
    {
        _gone.Add(r);
        Version++;
    }

    internal void Compact() => SortedRemoval.Compact(_all, _gone, Order, static r => r.IsDestroyed, _scratch);
}
