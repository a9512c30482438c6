using System.Numerics;
using Engine.Hosting;

namespace Engine.UI;

/// <summary>What an animator track drives on its target object.</summary>
public enum AnimatedProperty
{
    /// <summary>Local scale (x, y, z of the key values).</summary>
    LocalScale,
    /// <summary>Local position (x, y, z).</summary>
    LocalPosition,
    /// <summary>Rotation about z in degrees (x of the key values).</summary>
    LocalRotationZ,
    /// <summary>Alpha of the canvas group on the target (x).</summary>
    CanvasGroupAlpha,
    /// <summary>Alpha of the colour of the target's graphic, or else of its sprite renderer or world text (x).</summary>
    GraphicAlpha,
    /// <summary>The colour of the target's graphic, or else of its sprite renderer or world text (x, y, z, w = r, g, b, a).</summary>
    GraphicColor,
    /// <summary>The target's own active flag (x above 0.5 is active; values are not blended).</summary>
    Active,
}

/// <summary>
/// Keyframes of one property of an object found by a path below the animator's object ("" for the
/// animator's own object). Between keys the value is blended linearly; before the first and after the last
/// key it holds.
/// </summary>
public sealed class AnimatorTrack
{
    private readonly List<(float Time, Vector4 Value)> keys = new();

    public string Path { get; }
    public AnimatedProperty Property { get; }

    public AnimatorTrack(string path, AnimatedProperty property)
    {
        Path = path ?? "";
        Property = property;
    }

    /// <summary>Adds a key at a time in seconds from the state's start (keys are kept sorted).</summary>
    public AnimatorTrack Key(float time, Vector4 value)
    {
        int i = keys.Count;
        while (i > 0 && keys[i - 1].Time > time) i--;
        keys.Insert(i, (time, value));
        return this;
    }

    public AnimatorTrack Key(float time, float value) => Key(time, new Vector4(value, 0f, 0f, 0f));
    public AnimatorTrack Key(float time, Vector3 value) => Key(time, new Vector4(value, 0f));

    public Vector4 Evaluate(float time)
    {
        if (keys.Count == 0) return Vector4.Zero;
        if (time <= keys[0].Time) return keys[0].Value;
        for (int i = 1; i < keys.Count; i++)
        {
            if (time <= keys[i].Time)
            {
                var (t0, v0) = keys[i - 1];
                var (t1, v1) = keys[i];
                float f = t1 > t0 ? (time - t0) / (t1 - t0) : 1f;
                return Vector4.Lerp(v0, v1, f);
            }
        }
        return keys[^1].Value;
    }

    internal void Apply(SceneObject target, float time)
    {
        var v = Evaluate(time);
        var t = target.Transform;
        switch (Property)
        {
            case AnimatedProperty.LocalScale: t.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
            case AnimatedProperty.LocalPosition: t.LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
            case AnimatedProperty.LocalRotationZ: t.LocalRotation = Rotations.FromZ(v.X); break;
            case AnimatedProperty.CanvasGroupAlpha:
                if (target.GetComponent<CanvasGroup>() is { } g) g.Alpha = v.X;
                break;
            case AnimatedProperty.GraphicAlpha:
                if (target.GetComponent<Graphic>() is { } ga) ga.Color = ga.Color.WithAlpha(v.X);
                else if (target.GetComponent<Drawing.SpriteRenderer>() is { } sa) sa.Color = sa.Color.WithAlpha(v.X);
                else if (target.GetComponent<Drawing.WorldText>() is { } ta) ta.Color = ta.Color.WithAlpha(v.X);
                break;
            case AnimatedProperty.GraphicColor:
                if (target.GetComponent<Graphic>() is { } gc) gc.Color = new Color(v.X, v.Y, v.Z, v.W);
                else if (target.GetComponent<Drawing.SpriteRenderer>() is { } sc) sc.Color = new Color(v.X, v.Y, v.Z, v.W);
                else if (target.GetComponent<Drawing.WorldText>() is { } tc) tc.Color = new Color(v.X, v.Y, v.Z, v.W);
                break;
            case AnimatedProperty.Active: target.SetActive(v.X > 0.5f); break;
        }
    }
}

/// <summary>
/// One named state: a length in seconds, looping or not, property tracks and an optional code step
/// called with the animator and the normalised time after the tracks are applied. A non-looping state may
/// name a state to go to when it ends.
/// </summary>
public sealed class AnimatorState
{
    public string Name { get; }
    public float Length { get; set; }
    public bool Loop { get; set; }
    public string? Next { get; set; }
    public List<AnimatorTrack> Tracks { get; } = new();
    public Action<Animator, float>? Step { get; set; }

    public AnimatorState(string name, float length, bool loop)
    {
        Name = name;
        Length = MathF.Max(0f, length);
        Loop = loop;
    }

    public AnimatorTrack Track(string path, AnimatedProperty property)
    {
        var t = new AnimatorTrack(path, property);
        Tracks.Add(t);
        return t;
    }
}

/// <summary>The table of states an animator plays; shared by the copies of an object, like a sprite.</summary>
public sealed class AnimatorController : ISharedAsset
{
    private readonly Dictionary<string, AnimatorState> states = new(StringComparer.Ordinal);

    public string Name { get; }

    public AnimatorController(string name = "controller") => Name = name;

    public AnimatorState AddState(string name, float length, bool loop = false, Action<Animator, float>? step = null)
    {
        var s = new AnimatorState(name, length, loop) { Step = step };
        states[name] = s;
        return s;
    }

    public AnimatorState? GetState(string name) => states.TryGetValue(name, out var s) ? s : null;
    public IEnumerable<AnimatorState> States => states.Values;
}

/// <summary>What an animator is playing.</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, bool Loop)
{
    public bool IsName(string name) => string.Equals(Name, name, StringComparison.Ordinal);
}

/// <summary>
/// Plays named states of its <see cref="Controller"/> on game time (frozen at time scale 0 unless
/// <see cref="UseUnscaledTime"/>). <see cref="Play"/> applies the state's values at once; each frame the
/// time advances by the frame time × <see cref="Speed"/>. A looping state wraps; a non-looping one holds
/// its end (then moves to its <see cref="AnimatorState.Next"/> state when it has one). The normalised time
/// keeps counting passes for looping states (1.5 is half way through the second pass).
/// </summary>
public sealed class Animator : Component
{
    [NotCopied] private AnimatorState? current;
    [NotCopied] private float time;
    [NotCopied] private readonly Dictionary<AnimatorTrack, SceneObject?> targets = new();

    public AnimatorController? Controller { get; set; }
    public float Speed { get; set; } = 1f;
    public bool UseUnscaledTime { get; set; }

    /// <summary>A state played when the animator first becomes live, if set.</summary>
    public string? DefaultState { get; set; }

    public bool HasState(string name) => Controller?.GetState(name) != null;

    /// <summary>Starts a state at a normalised time; an unknown name logs a warning and changes nothing.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var s = Controller?.GetState(stateName);
        if (s == null)
        {
            Log.Warning($"Animator on '{Object.Name}' has no state named '{stateName}'.");
            return;
        }
        current = s;
        time = s.Length * MathF.Max(0f, normalizedTime);
        Apply();
    }

    public AnimatorStateInfo GetCurrentState()
    {
        if (current == null) return new AnimatorStateInfo("", 0f, 0f, false);
        float n = current.Length <= 0f ? 1f : time / current.Length;
        if (!current.Loop) n = MathF.Min(n, 1f);
        return new AnimatorStateInfo(current.Name, n, current.Length, current.Loop);
    }

    protected internal override void OnEnabled()
    {
        if (current == null && DefaultState != null && HasState(DefaultState)) Play(DefaultState);
    }

    protected internal override void OnFrame()
    {
        if (current == null) return;
        float dt = (UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime) * Speed;
        if (dt == 0f) return;
        time += dt;
        if (!current.Loop && time >= current.Length)
        {
            time = current.Length;
            Apply();
            if (current.Next != null && HasState(current.Next)) Play(current.Next);
            return;
        }
        Apply();
    }

    private void Apply()
    {
        var s = current!;
        float local = s.Length <= 0f ? 0f : (s.Loop ? time % s.Length : MathF.Min(time, s.Length));
        foreach (var track in s.Tracks)
        {
            if (!targets.TryGetValue(track, out var target) || target == null || !target.IsAlive)
            {
                target = track.Path.Length == 0 ? Object : Object.Find(track.Path);
                targets[track] = target;
            }
            if (target != null) track.Apply(target, local);
        }
        if (s.Step != null)
        {
            float n = s.Length <= 0f ? 1f : local / s.Length;
            try { s.Step(this, n); }
            catch (Exception e) { Log.Exception(e, $"Animator state '{s.Name}' on '{Object.Name}'"); }
        }
    }
}
