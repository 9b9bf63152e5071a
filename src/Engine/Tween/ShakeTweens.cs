using System.Numerics;

namespace Engine;

/// <summary>
/// Punches and shakes of a transform's local position or scale. Both start and end exactly at the value
/// the transform had when they started (its rest), so a completed or looping shake never drifts.
/// Vibrato counts swings per second (at least two in all); randomness is in degrees.
/// </summary>
public static class ShakeTweens
{
    /// <summary>Kicks the scale by <paramref name="punch"/> and lets it swing back to rest, dying down.
    /// <paramref name="elasticity"/> 1 swings as far past the rest as the kick, 0 never past it.</summary>
    public static Tween PunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1) =>
        Tweens.Make(new Punch(t, () => t.LocalScale, v => t.LocalScale = v, punch, duration, vibrato, elasticity));

    public static Tween PunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1) =>
        Tweens.Make(new Punch(t, () => t.LocalPosition, v => t.LocalPosition = v, punch, duration, vibrato, elasticity));

    /// <summary>Shakes the local position in x and y by up to <paramref name="strength"/>.</summary>
    public static Tween ShakePosition(this Transform t, float duration, float strength = 1, int vibrato = 10,
        float randomness = 90, bool snapping = false, bool fadeOut = true) =>
        Tweens.Make(new Shake(t, () => t.LocalPosition, v => t.LocalPosition = v,
            duration, strength, vibrato, randomness, snapping, fadeOut));

    /// <summary>Shakes the local scale in x and y by up to <paramref name="strength"/>.</summary>
    public static Tween ShakeScale(this Transform t, float duration, float strength = 1, int vibrato = 10,
        float randomness = 90, bool fadeOut = true) =>
        Tweens.Make(new Shake(t, () => t.LocalScale, v => t.LocalScale = v,
            duration, strength, vibrato, randomness, false, fadeOut));

    static int Swings(int vibrato, float duration) => Math.Max(2, (int)(vibrato * duration));

    sealed class Punch : Tween
    {
        readonly Func<Vector3> _get;
        readonly Action<Vector3> _set;
        readonly Vector3 _punch;
        readonly int _swings;
        readonly float _elasticity;
        Vector3 _rest;

        public Punch(Transform target, Func<Vector3> get, Action<Vector3> set, Vector3 punch, float duration, int vibrato, float elasticity)
            : base(target, duration)
        {
            _get = get;
            _set = set;
            _punch = punch;
            _swings = Swings(vibrato, duration);
            _elasticity = Math.Clamp(elasticity, 0, 1);
            Ease = Ease.Linear;
        }

        protected override void Startup() => _rest = _get();

        protected override void Apply(float progress, int increment)
        {
            float t = Math.Clamp(progress, 0, 1);
            // Half-waves that shrink to nothing at the end; the swings past the rest are scaled by the elasticity.
            float wave = MathF.Sin(MathF.PI * _swings * t);
            if (wave < 0) wave *= _elasticity;
            _set(t >= 1 ? _rest : _rest + _punch * (wave * (1 - t)));
        }
    }

    sealed class Shake : Tween
    {
        readonly Func<Vector3> _get;
        readonly Action<Vector3> _set;
        readonly float _strength, _randomness;
        readonly bool _snapping, _fadeOut;
        readonly Vector2[] _points;
        Vector3 _rest;

        public Shake(Transform target, Func<Vector3> get, Action<Vector3> set, float duration, float strength, int vibrato,
            float randomness, bool snapping, bool fadeOut) : base(target, duration)
        {
            _get = get;
            _set = set;
            _strength = strength;
            _randomness = Math.Clamp(randomness, 0, 180);
            _snapping = snapping;
            _fadeOut = fadeOut;
            // The rest, then one offset per swing; the last swing returns to the rest.
            _points = new Vector2[Swings(vibrato, duration) + 1];
            Ease = Ease.Linear;
        }

        protected override void Startup()
        {
            _rest = _get();
            PickPoints();
        }

        void PickPoints()
        {
            var random = Tweens.Random;
            int swings = _points.Length - 1;
            float angle = (float)(random.NextDouble() * 360);
            _points[0] = Vector2.Zero;
            for (int i = 1; i < swings; i++)
            {
                // Each swing heads back roughly the way it came, turned by up to the randomness.
                if (i > 1) angle += 180 + (float)(random.NextDouble() * 2 - 1) * _randomness;
                float size = _fadeOut ? _strength * (swings - i) / (swings - 1) : _strength;
                float rad = angle * MathF.PI / 180;
                _points[i] = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * size;
            }
            _points[swings] = Vector2.Zero;
        }

        private protected override void CycleEnded(int cycle) => PickPoints();

        protected override void Apply(float progress, int increment)
        {
            float t = Math.Clamp(progress, 0, 1);
            if (t >= 1) { _set(_rest); return; }
            int swings = _points.Length - 1;
            float u = t * swings;
            int i = Math.Min((int)u, swings - 1);
            var offset = Vector2.Lerp(_points[i], _points[i + 1], u - i);
            if (_snapping) offset = new Vector2(MathF.Round(offset.X), MathF.Round(offset.Y));
            _set(_rest + new Vector3(offset, 0));
        }
    }
}
