using System.Numerics;
using Velmot.Engine;
using Velmot.Engine.UI;

namespace Velmot.Game.Gameplay;

/// <summary>
/// The dust of a dig: a short burst of grains that fly out, fall and fade. The grains are the copies of the
/// object's <see cref="Particles"/>. <see cref="Play"/> replays the burst from its start; the grains' paths are
/// fixed per grain so a replay costs nothing and the frame allocates nothing.
/// </summary>
public sealed class SpallEffect : Component
{
    /// <summary>Length of one burst in seconds.</summary>
    public const float Duration = 0.6f;

    private const float Gravity = -900f;

    private Particles? grains;
    private Vector2[]? velocities;
    private bool bound;
    private float elapsed = Duration;

    /// <summary>True while a burst is under way.</summary>
    public bool IsPlaying => elapsed < Duration;

    /// <summary>Starts the burst again from its first frame.</summary>
    public void Play()
    {
        Bind();
        elapsed = 0f;
        Apply();
        WakeUpdates();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (elapsed >= Duration)
        {
            // Every dug piece keeps its dust: the finished ones leave the frame's walk until they play again.
            SleepUpdates();
            return;
        }

        elapsed += Time.DeltaTime;
        Apply();
    }

    /// <inheritdoc />
    protected override Component CloneFor(GameObject newOwner)
    {
        // A copy (a carried chunk's dust) binds its own grains, never the original's.
        SpallEffect copy = (SpallEffect)base.CloneFor(newOwner);
        copy.grains = null;
        copy.velocities = null;
        copy.bound = false;
        return copy;
    }

    private void Bind()
    {
        // Looked for once (again only when the graphic is destroyed): an object without one moves nothing.
        if (bound && (grains == null || !grains.IsDestroyed))
        {
            return;
        }

        bound = true;
        grains = GameObject.GetComponent<Particles>();
        int n = grains?.Count ?? 0;
        velocities = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            // A fan upwards and to the sides, each grain with its own speed.
            float angle = (20f + (140f * i / Math.Max(1, n - 1))) * MathF.PI / 180f;
            float speed = 180f + (70f * ((i * 7) % 5));
            velocities[i] = new Vector2(MathF.Cos(angle) * speed, MathF.Sin(angle) * speed);
        }
    }

    private void Apply()
    {
        // A copy made halfway through a burst goes on with it, on grains of its own.
        Bind();
        if (grains == null || velocities == null || grains.IsDestroyed)
        {
            return;
        }

        // Size and fade are the same for every grain: worked out once per frame.
        float t = MathF.Min(elapsed, Duration);
        float k = t / Duration;
        bool done = elapsed >= Duration;
        float s = 0.6f + (0.8f * k);
        Vector2 scale = done ? Vector2.Zero : new Vector2(s, s);
        float alpha = done ? 0f : 1f - (k * k);
        float fall = 0.5f * Gravity * t * t;
        int n = Math.Min(grains.Count, velocities.Length);
        ReadOnlySpan<Particle> now = grains.Items;
        for (int i = 0; i < n; i++)
        {
            Vector2 v = velocities[i];
            Particle p = now[i];
            grains.Set(i, p with { Position = new Vector2(v.X * t, (v.Y * t) + fall), Scale = scale, Color = p.Color.WithAlpha(alpha) });
        }

        grains.Changed();
    }
}
