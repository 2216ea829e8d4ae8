/*
 * Draws particles, lines and trails as quads turned to the camera, written into raylib's batch. A
 * caller brackets the draw methods between Begin, which sets up the flat program, and End, which
 * flushes and restores the state. Camera position and axes come from the shared FrameDrawState, so
 * they must already belong to the camera being drawn; the draw counters go back into it.
 */
using Raylib_cs;

namespace DeadshotOps.Engine.Desktop;

/// <summary>Particles, lines and trails as camera-facing quads through raylib's immediate batch and the flat program.</summary>
internal sealed class EffectDrawer(FrameDrawState state)
{
    private const int RlCullFront = 0;

    public void Begin()
    {
        Rlgl.DisableBackfaceCulling();
        // particles, lines and trails are untextured: spare the texture fetch on every pixel of a smoke cloud
        state.Shaders.BeginFlat();
    }

    public void End()
    {
        // Flushed first, while the flat program and the last blend mode are still in force;
        // vertices left in the batch would otherwise be drawn with the state restored below.
        Rlgl.DrawRenderBatchActive();
        state.Shaders.EndFlat();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        state.Shaders.SetAdditive(false);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(RlCullFront);
        state.DrawCalls++;
    }

    public void DrawParticles(ParticleSystem p)
    {
        // the mode change flushes what went before, so the flag set after it applies to these particles only
        Rlgl.SetBlendMode(p.additive ? BlendMode.Additive : BlendMode.Alpha);
        state.Shaders.SetAdditive(p.additive);
        var local = p.simulationSpace == ParticleSpace.Local;
        var m = local ? p.transform.localToWorldMatrix : Matrix4x4.Identity;
        var parts = p.particles;
        var camRight = state.camRight;
        var camUp = state.camUp;
        Rlgl.Begin((int)DrawMode.Quads);
        for (var i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            var age = part.normalizedAge;
            var half = p.SizeAt(age) * 0.5f;
            var col = p.ColorAt(age);
            // Only the centre goes through the matrix: the corners are offset along the camera's
            // axes, so the transform's scale does not change a local particle's size.
            var pos = local ? Vector3.Transform(part.position, m) : part.position;
            var r = camRight * half;
            var u = camUp * half;
            Rlgl.Color4f(col.r, col.g, col.b, col.a);
            Vertex(pos - r - u);
            Vertex(pos + r - u);
            Vertex(pos + r + u);
            Vertex(pos - r + u);
        }
        Rlgl.End();
        state.DrawnObjects += parts.Length;
    }

    public void DrawLine(LineRenderer l)
    {
        var n = l.positionCount;
        Rlgl.Begin((int)DrawMode.Quads);
        // With 5 points, segment 1 runs from t 0.25 to 0.5. Fewer than two points never enter the
        // loop, so n - 1 is never a zero divisor.
        for (var i = 0; i + 1 < n; i++)
        {
            var t0 = (float)i / (n - 1);
            var t1 = (float)(i + 1) / (n - 1);
            Ribbon(l.GetWorldPosition(i), l.GetWorldPosition(i + 1),
                Mathf.LerpUnclamped(l.startWidth, l.endWidth, t0) * l.widthMultiplier,
                Mathf.LerpUnclamped(l.startWidth, l.endWidth, t1) * l.widthMultiplier,
                Color.Lerp(l.startColor, l.endColor, t0), Color.Lerp(l.startColor, l.endColor, t1));
        }
        Rlgl.End();
        state.DrawnObjects++;
    }

    public void DrawTrail(TrailRenderer tr)
    {
        var n = tr.positionCount;
        var life = MathF.Max(tr.time, 1e-3f);
        Rlgl.Begin((int)DrawMode.Quads);
        // The ribbon starts at the object's present position with t 0, which joins the trail to
        // it. With time 2, a point aged 0.5 gets t 0.25.
        var prev = tr.transform.position;
        var prevT = 0f;
        for (var i = 0; i < n; i++)
        {
            var p = tr.GetPosition(i, out var age);
            var t = Mathf.Clamp01(age / life);
            if (Vector3.DistanceSquared(prev, p) > 1e-8f)
            {
                Ribbon(prev, p, Mathf.LerpUnclamped(tr.startWidth, tr.endWidth, prevT), Mathf.LerpUnclamped(tr.startWidth, tr.endWidth, t),
                    Color.Lerp(tr.startColor, tr.endColor, prevT), Color.Lerp(tr.startColor, tr.endColor, t));
            }
            // Advances even when the segment was too short to draw.
            prev = p;
            prevT = t;
        }
        Rlgl.End();
        state.DrawnObjects++;
    }

    /// <summary>A segment as a quad turned to face the camera.</summary>
    private void Ribbon(Vector3 a, Vector3 b, float wa, float wb, Color ca, Color cb)
    {
        var along = b - a;
        var toCam = state.camPos - (a + b) * 0.5f;
        var side = Vector3.Cross(along, toCam);
        var len = side.Length();
        // The cross product vanishes when the segment has no length or points straight at the
        // camera; there is no side to normalise then.
        if (len < 1e-8f) return;
        side /= len;
        var sa = side * (wa * 0.5f);
        var sb = side * (wb * 0.5f);
        Rlgl.Color4f(ca.r, ca.g, ca.b, ca.a);
        Vertex(a - sa);
        Vertex(a + sa);
        Rlgl.Color4f(cb.r, cb.g, cb.b, cb.a);
        Vertex(b + sb);
        Vertex(b - sb);
    }

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);
}
