namespace Treadstorm.Host;

/// <summary>
/// Plays named clips on its entity: play one now, queue one after the current, ask what plays,
/// and hear when a state is entered. A clip that ends holds its last key exactly.
/// </summary>
public sealed class Animator : Component
{
    public List<AnimationClip> Clips = new();

    /// <summary>Played when the animator is first enabled, if set.</summary>
    public string DefaultClip = "";

    /// <summary>Run on real time, so it moves while the game is paused (death screen, countdowns).</summary>
    public bool UnscaledTime;

    /// <summary>Called with the clip name whenever a clip starts.</summary>
    public Action<string>? StateEntered;

    private AnimationClip? _current;
    private double _time; // summed in double so a clip ends on the frame its length says
    internal bool InSystem, Listed;
    private bool _finished = true;
    private readonly Queue<string> _queue = new();
    private bool _defaultPlayed;

    public string CurrentClip => _current?.Name ?? "";
    public float CurrentTime => (float)_time;

    /// <summary>True while the named clip runs (a finished clip no longer plays).</summary>
    public bool IsPlaying(string name) => _current is not null && !_finished && _current.Name == name;
    public bool IsPlayingAny => _current is not null && !_finished;

    public AnimationClip? FindClip(string name)
    {
        foreach (var c in Clips)
            if (c.Name == name) return c;
        return null;
    }

    /// <summary>Starts a clip from its beginning, dropping anything queued.</summary>
    public void Play(string name)
    {
        _queue.Clear();
        Begin(name);
    }

    /// <summary>Plays a clip once the current one has ended (at once if nothing plays).</summary>
    public void PlayQueued(string name)
    {
        if (!IsPlayingAny) Begin(name);
        else _queue.Enqueue(name);
    }

    private void Begin(string name)
    {
        var clip = FindClip(name);
        if (clip is null)
        {
            Log($"animator on '{Entity.Name}' has no clip '{name}'");
            return;
        }
        _current = clip;
        _time = 0;
        _finished = false;
        Apply(clip, 0);
        StateEntered?.Invoke(name);
    }

    public override void OnEnabled()
    {
        World.Animators.Add(this);
        if (!_defaultPlayed && DefaultClip.Length > 0)
        {
            _defaultPlayed = true;
            Play(DefaultClip);
        }
    }

    public override void OnDisabled() => World.Animators.Remove(this);

    internal override void DetachFromWorld(World world) => world.Animators.Remove(this);

    internal void Advance(float dt)
    {
        if (_current is null || _finished) return;
        _time += dt;
        float len = _current.Length;
        // A hair of tolerance so float frame times do not cost a clip an extra frame.
        if (_time >= len - 1e-5)
        {
            if (_current.Loop && len > 0)
            {
                _time %= len;
            }
            else
            {
                // Exactly the last key, whatever was left over of the frame.
                _time = len;
                Apply(_current, len);
                _finished = true;
                if (_queue.Count > 0) Begin(_queue.Dequeue());
                return;
            }
        }
        Apply(_current, (float)_time);
    }

    private void Apply(AnimationClip clip, float t)
    {
        foreach (var track in clip.Tracks)
        {
            var target = track.Target.Length == 0 ? Transform : Transform.Find(track.Target);
            if (target is null) continue;
            var v = track.Sample(t);
            switch (track.Property)
            {
                case AnimatedProperty.LocalPosition:
                    target.LocalPosition = new(v.X, v.Y, v.Z);
                    break;
                case AnimatedProperty.LocalScale:
                    target.LocalScale = new(v.X, v.Y, v.Z);
                    break;
                case AnimatedProperty.UiPosition:
                    if (target.Entity.GetComponent<UiRect>() is { } r) r.Position = new(v.X, v.Y);
                    break;
                case AnimatedProperty.Color:
                    Graphic.SetColor(target.Entity, new Color4(v.X, v.Y, v.Z, v.W));
                    break;
                case AnimatedProperty.Alpha:
                    Graphic.SetAlpha(target.Entity, v.X);
                    break;
            }
        }
    }
}

/// <summary>Steps every playing animator once per frame, after the frame ticks.</summary>
internal sealed class AnimatorSystem
{
    private readonly List<Animator> _animators = new();
    private bool _holdsRemoved;

    public void Add(Animator a)
    {
        a.InSystem = true;
        if (a.Listed) return;
        a.Listed = true;
        _animators.Add(a);
    }

    // Leaving only clears a flag; the list is swept in one pass later, so a callback that disables
    // an animator while the system walks the list never makes it skip another.
    public void Remove(Animator a)
    {
        if (!a.InSystem) return;
        a.InSystem = false;
        _holdsRemoved = true;
    }

    public void Advance(World world)
    {
        int n = _animators.Count;
        for (int i = 0; i < n; i++)
        {
            var a = _animators[i];
            if (!a.InSystem || !a.IsLive) continue;
            try { a.Advance(a.UnscaledTime ? world.Time.UnscaledDeltaTime : world.Time.FrameDelta); }
            catch (Exception ex) { world.Report(ex, a, "animation"); }
        }
        Compact();
    }

    public void Compact()
    {
        if (!_holdsRemoved) return;
        _holdsRemoved = false;
        int kept = 0;
        for (int i = 0; i < _animators.Count; i++)
        {
            var a = _animators[i];
            if (a.InSystem) _animators[kept++] = a;
            else a.Listed = false;
        }
        _animators.RemoveRange(kept, _animators.Count - kept);
    }
}

/// <summary>Reaches the colour of whatever graphic an entity carries.</summary>
public static class Graphic
{
    public static bool TryGetColor(Entity e, out Color4 color)
    {
        // By index over the components themselves: animated colours run every frame and must not allocate.
        var comps = e.ComponentStore.AsSpan();
        for (int k = 0; k < comps.Length; k++)
        {
            switch (comps[k])
            {
                case Renderer r: color = r.Color; return true;
                case UiPanel p: color = p.Color; return true;
                case UiText t: color = t.Color; return true;
                case UiImage i: color = i.Color; return true;
                case UiButton b: color = b.Color; return true;
            }
        }
        color = default;
        return false;
    }

    public static void SetColor(Entity e, Color4 color)
    {
        // By index over the components themselves: animated colours run every frame and must not allocate.
        var comps = e.ComponentStore.AsSpan();
        for (int k = 0; k < comps.Length; k++)
        {
            switch (comps[k])
            {
                case Renderer r: r.Color = color; return;
                case UiPanel p: p.Color = color; return;
                case UiText t: t.Color = color; return;
                case UiImage i: i.Color = color; return;
                case UiButton b: b.Color = color; return;
            }
        }
    }

    public static void SetAlpha(Entity e, float alpha)
    {
        if (TryGetColor(e, out var c)) SetColor(e, c.WithAlpha(alpha));
    }
}
