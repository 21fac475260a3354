using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// A ring of dust puffs thrown up where the cowboy lands: they swell, drift out and fade. The puffs are made once
/// and reused, so a landing makes nothing new.
/// </summary>
public sealed class LandingDust : Behaviour
{
    public const int Puffs = 6;
    /// <summary>How long a puff lasts (seconds), how far it drifts out (metres) and how big it grows (metres across).</summary>
    public const float Seconds = 0.45f, Drift = 0.9f, StartSize = 0.35f, EndSize = 1.1f, StartAlpha = 0.55f;
    static readonly Rgba Colour = Rgba.Hex(0xD8BC8E);

    readonly Shape[] puffs = new Shape[Puffs];
    float startedAt = float.NegativeInfinity;

    public static LandingDust Build(World w)
    {
        var o = w.CreateObject("LandingDust");
        var dust = o.Add(new LandingDust());
        for (int i = 0; i < Puffs; i++)
            dust.puffs[i] = o.Add(new Shape(ShapeKind.Sphere, Colour.WithAlpha(0), new Vector3(StartSize)) { CastsShadow = false, Enabled = false });
        return dust;
    }

    /// <summary>Whether puffs are showing now.</summary>
    public bool Showing => Time.Now - startedAt < Seconds;

    public void Play(Vector3 at)
    {
        Placement.Position = at;
        startedAt = Time.Now;
        for (int i = 0; i < Puffs; i++) puffs[i].Enabled = true;
        Pose();
    }

    protected override void EveryFrame() { if (puffs[0].Enabled) Pose(); }

    void Pose()
    {
        float t = (Time.Now - startedAt) / Seconds;
        bool done = t >= 1;
        for (int i = 0; i < Puffs; i++)
        {
            var p = puffs[i];
            if (done) { p.Enabled = false; continue; }
            float a = i * MathF.Tau / Puffs;
            float out_ = 0.3f + Drift * t;
            p.Offset = new Vector3(MathF.Sin(a) * out_, 0.15f + 0.35f * t, MathF.Cos(a) * out_);
            p.Size = new Vector3(StartSize + (EndSize - StartSize) * t) * new Vector3(1, 0.6f, 1);
            p.Color = Colour.WithAlpha(StartAlpha * (1 - t));
        }
    }
}
