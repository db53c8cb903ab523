using System.Numerics;

namespace Fjordheim.Engine.Navigation;

/// <summary>
/// Reciprocal velocity obstacles on the ground plane. Each nearby agent cuts the
/// plane of velocities with one half-plane: the velocities that would bring the
/// two within touching distance inside the time horizon lie on its far side.
/// Each side takes half the correction (all of it against an agent that stands
/// still by order), and the agent picks the allowed velocity nearest the one it
/// wants. When no velocity is allowed it takes the one that breaks the
/// half-planes least. The arrays are reused, so a step allocates nothing.
/// </summary>
internal sealed class Avoidance
{
    private const float Epsilon = 1e-5f;

    private struct Line
    {
        public Vector2 Point;
        public Vector2 Direction;
    }

    private Line[] _lines = new Line[16];
    private Line[] _projected = new Line[16];
    private int _count;

    private Vector2 _position, _velocity;
    private float _radius, _invTau, _invStep, _maxSpeed;

    /// <summary>Starts the half-planes of one agent; the reciprocals are taken once here, not per neighbour.</summary>
    public void Begin(Vector2 position, Vector2 velocity, float radius, float maxSpeed, float timeHorizon, float dt, int capacity)
    {
        _count = 0;
        if (_lines.Length < capacity)
        {
            _lines = new Line[capacity];
            _projected = new Line[capacity];
        }
        _position = position;
        _velocity = velocity;
        _radius = radius;
        _maxSpeed = maxSpeed;
        _invTau = 1f / timeHorizon;
        _invStep = 1f / dt;
    }

    /// <summary>Adds the half-plane against one neighbour; <paramref name="first"/> breaks the tie of two agents on one spot.</summary>
    public void AddNeighbour(Vector2 otherPosition, Vector2 otherVelocity, float otherRadius, float share, bool first)
    {
        var relPos = otherPosition - _position;
        var relVel = _velocity - otherVelocity;
        float distSq = relPos.LengthSquared();
        float r = _radius + otherRadius;
        float rSq = r * r;
        Line line;
        Vector2 u;
        if (distSq > rSq)
        {
            float invTau = _invTau;
            var w = relVel - invTau * relPos;
            float wLenSq = w.LengthSquared();
            float dot1 = Vector2.Dot(w, relPos);
            if (dot1 < 0f && dot1 * dot1 > rSq * wLenSq)
            {
                // Nearest the rounded front of the cone.
                float wLen = MathF.Sqrt(wLenSq);
                var unitW = w * (1f / wLen);
                line.Direction = new Vector2(unitW.Y, -unitW.X);
                u = (r * invTau - wLen) * unitW;
            }
            else
            {
                // Nearest one of the cone's two sides.
                float leg = MathF.Sqrt(distSq - rSq);
                float inv = 1f / distSq;
                if (Det(relPos, w) > 0f)
                    line.Direction = new Vector2(relPos.X * leg - relPos.Y * r, relPos.X * r + relPos.Y * leg) * inv;
                else
                    line.Direction = new Vector2(-relPos.X * leg - relPos.Y * r, relPos.X * r - relPos.Y * leg) * inv;
                u = Vector2.Dot(relVel, line.Direction) * line.Direction - relVel;
            }
        }
        else
        {
            // Already touching: get apart within this very step.
            float invStep = _invStep;
            var w = relVel - invStep * relPos;
            float wLen = w.Length();
            var unitW = wLen > Epsilon ? w * (1f / wLen) : distSq > Epsilon ? Vector2.Normalize(-relPos) : (first ? Vector2.UnitX : -Vector2.UnitX);
            line.Direction = new Vector2(unitW.Y, -unitW.X);
            u = (r * invStep - wLen) * unitW;
        }
        line.Point = _velocity + share * u;
        // A half-plane that holds the whole disc of reachable speeds can never bind: leave it out of the solve.
        if (Det(line.Direction, line.Point) + _maxSpeed <= 0f) return;
        if (_count == _lines.Length)
        {
            Array.Resize(ref _lines, _count * 2);
            Array.Resize(ref _projected, _count * 2);
        }
        _lines[_count++] = line;
    }

    /// <summary>The allowed velocity no faster than <paramref name="maxSpeed"/> nearest <paramref name="preferred"/>.</summary>
    public Vector2 Solve(Vector2 preferred)
    {
        float maxSpeed = _maxSpeed;
        var result = Vector2.Zero;
        if (_count == 0) return preferred.LengthSquared() > maxSpeed * maxSpeed ? Vector2.Normalize(preferred) * maxSpeed : preferred;
        int failed = Program2(_lines, _count, maxSpeed, preferred, false, ref result);
        if (failed < _count) Program3(failed, maxSpeed, ref result);
        return result;
    }

    private static float Det(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static bool Program1(Line[] lines, int lineNo, float radius, Vector2 opt, bool directionOpt, ref Vector2 result)
    {
        var ln = lines[lineNo];
        float dot = Vector2.Dot(ln.Point, ln.Direction);
        float disc = dot * dot + radius * radius - ln.Point.LengthSquared();
        if (disc < 0f) return false;
        float sq = MathF.Sqrt(disc);
        float tLeft = -dot - sq, tRight = -dot + sq;
        for (int i = 0; i < lineNo; i++)
        {
            float den = Det(ln.Direction, lines[i].Direction);
            float num = Det(lines[i].Direction, ln.Point - lines[i].Point);
            if (MathF.Abs(den) <= Epsilon)
            {
                if (num < 0f) return false;
                continue;
            }
            float t = num / den;
            if (den >= 0f) tRight = MathF.Min(tRight, t);
            else tLeft = MathF.Max(tLeft, t);
            if (tLeft > tRight) return false;
        }
        if (directionOpt)
            result = Vector2.Dot(opt, ln.Direction) > 0f ? ln.Point + tRight * ln.Direction : ln.Point + tLeft * ln.Direction;
        else
        {
            float t = Math.Clamp(Vector2.Dot(ln.Direction, opt - ln.Point), tLeft, tRight);
            result = ln.Point + t * ln.Direction;
        }
        return true;
    }

    private static int Program2(Line[] lines, int count, float radius, Vector2 opt, bool directionOpt, ref Vector2 result)
    {
        if (directionOpt) result = opt * radius;
        else if (opt.LengthSquared() > radius * radius) result = Vector2.Normalize(opt) * radius;
        else result = opt;
        for (int i = 0; i < count; i++)
        {
            if (Det(lines[i].Direction, lines[i].Point - result) <= 0f) continue;
            var keep = result;
            if (!Program1(lines, i, radius, opt, directionOpt, ref result))
            {
                result = keep;
                return i;
            }
        }
        return count;
    }

    private void Program3(int begin, float radius, ref Vector2 result)
    {
        float distance = 0f;
        for (int i = begin; i < _count; i++)
        {
            var li = _lines[i];
            if (Det(li.Direction, li.Point - result) <= distance) continue;
            int n = 0;
            for (int j = 0; j < i; j++)
            {
                var lj = _lines[j];
                Line line;
                float det = Det(li.Direction, lj.Direction);
                if (MathF.Abs(det) <= Epsilon)
                {
                    if (Vector2.Dot(li.Direction, lj.Direction) > 0f) continue;
                    line.Point = 0.5f * (li.Point + lj.Point);
                }
                else
                    line.Point = li.Point + Det(lj.Direction, li.Point - lj.Point) / det * li.Direction;
                var d = lj.Direction - li.Direction;
                line.Direction = d.LengthSquared() > 0f ? Vector2.Normalize(d) : li.Direction;
                _projected[n++] = line;
            }
            var keep = result;
            if (Program2(_projected, n, radius, new Vector2(-li.Direction.Y, li.Direction.X), true, ref result) < n) result = keep;
            distance = Det(li.Direction, li.Point - result);
        }
    }
}
