using System.Numerics;
using Backcountry.Engine.Core;

namespace Backcountry.Game.Levelplay;

/// <summary>
/// An intro camera's flight: each time its object is switched on the camera flies from the first of
/// <see cref="Points"/> to the last on a smooth curve through all of them (a Catmull-Rom spline at an even speed,
/// easing in and out), in <see cref="Duration"/> seconds of game time, looking at <see cref="LookAt"/> — or, when
/// that is zero, ahead along its path. Shortly after it starts it asks its <see cref="cutscenEnd"/> for the skip
/// button, and at the end it hands over to it once; it then holds its last view until it is switched off.
/// </summary>
public sealed partial class IntroFlyover : Behaviour
{
    /// <summary>Seconds of flight before the skip button is offered.</summary>
    public const float SkipDelay = 0.5f;

    public Vector3[] Points = [];
    public Vector3 LookAt;
    public float Duration = 6f;

    float _elapsed;
    bool _skipOffered, _ended;
    cutscenEnd? _end;
    float[] _lengths = [];
    float _total;

    /// <summary>Seconds flown since the object was switched on, at most <see cref="Duration"/>.</summary>
    public float Elapsed => _elapsed;
    /// <summary>The flight is over and has been handed to the intro end.</summary>
    public bool Ended => _ended;

    protected override void OnEnable()
    {
        _elapsed = 0;
        _skipOffered = _ended = false;
        _end = GetComponent<cutscenEnd>();
        Measure();
        Place(0);
    }

    protected override void Update()
    {
        if (_ended) return;
        _elapsed = MathF.Min(_elapsed + Time.DeltaTime, MathF.Max(Duration, 0));
        bool done = _elapsed >= Duration;
        Place(Duration > 0 ? _elapsed / Duration : 1);
        if (!_skipOffered && (_elapsed >= SkipDelay || done))
        {
            _skipOffered = true;
            _end?.skip_Annimation();
        }
        if (!done) return;
        _ended = true;
        Log.Info($"Intro fly-over '{Name}' ended");
        _end?.Cutscene();
    }

    /// <summary>Where on the path the camera is at <paramref name="t"/> (0 start, 1 end of the flight).</summary>
    public Vector3 PositionAt(float t)
    {
        if (Points.Length == 0) return Transform.Position;
        if (Points.Length == 1 || _total <= 0) return Points[0];
        // Smoothstep easing, then the same share of the path's length, so the camera glides off and settles.
        t = MathEx.Clamp01(t);
        float s = t * t * (3 - 2 * t) * _total;
        int i = 0;
        while (i < _lengths.Length - 1 && s > _lengths[i]) { s -= _lengths[i]; i++; }
        float u = _lengths[i] > 0 ? MathEx.Clamp01(s / _lengths[i]) : 0;
        return Segment(i, u);
    }

    void Place(float t)
    {
        if (Points.Length == 0) return;
        var position = PositionAt(t);
        Transform.Position = position;
        Vector3 look;
        if (LookAt != Vector3.Zero) look = LookAt - position;
        else look = PositionAt(MathF.Min(t + 0.02f, 1)) - position; // ahead along the path
        // At the path's end (or on the point looked at) there is no direction: the camera keeps its last one.
        if (look.LengthSquared() < 1e-8f) return;
        Transform.Rotation = MathEx.LookRotation(look, Vector3.UnitY);
    }

    // Chord lengths of the segments: time is shared out by them, so short and long stretches fly at one speed.
    void Measure()
    {
        int n = Math.Max(Points.Length - 1, 0);
        if (_lengths.Length != n) _lengths = new float[n];
        _total = 0;
        for (int i = 0; i < n; i++)
        {
            // A few samples of the curve rather than the straight chord, so bends count their length.
            float len = 0;
            var prev = Points[i];
            for (int k = 1; k <= 8; k++)
            {
                var p = Segment(i, k / 8f);
                len += Vector3.Distance(prev, p);
                prev = p;
            }
            _lengths[i] = len;
            _total += len;
        }
    }

    // The Catmull-Rom segment from Points[i] to Points[i + 1]; the ends repeat their end point.
    Vector3 Segment(int i, float u)
    {
        var p0 = Points[Math.Max(i - 1, 0)];
        var p1 = Points[i];
        var p2 = Points[Math.Min(i + 1, Points.Length - 1)];
        var p3 = Points[Math.Min(i + 2, Points.Length - 1)];
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2 * p1 + (p2 - p0) * u + (2 * p0 - 5 * p1 + 4 * p2 - p3) * u2 + (3 * p1 - p0 - 3 * p2 + p3) * u3);
    }
}
