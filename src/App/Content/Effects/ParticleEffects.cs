using System.Numerics;
using App.Content.Textures;
using Engine;

namespace App.Content.Effects;

/// <summary>Particle effects shared by the carpets, cleaners and objects: dust puffs, gold sparkles, glints.</summary>
internal static class ParticleEffects
{
    public static readonly Color Gold = new(1f, 0.83f, 0.35f, 1f);
    public static readonly Color Dust = new(0.78f, 0.72f, 0.64f, 1f);

    /// <summary>A one-shot puff of dust spreading low over the floor from a box of the given size.</summary>
    public static ParticleSystem DustPuff(GameObject parent, string name, Vector3 size, int count, uint seed)
    {
        var go = parent.CreateChild(name);
        go.Transform.LocalRotation = MathUtil.Euler(-90f, 0f, 0f); // +z of the box points up
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.Duration = 0.6f;
        ps.RandomSeed = seed;
        ps.StartLifetime = new ParticleRange(0.5f, 0.9f);
        ps.StartSpeed = new ParticleRange(0.3f, 0.9f);
        ps.StartSize = new ParticleRange(0.25f, 0.55f);
        ps.StartColor = Dust;
        ps.GravityModifier = -0.02f;
        ps.Emission.RateOverTime = 0f;
        ps.Emission.SetBursts(new ParticleBurst(0f, count));
        ps.Shape.ShapeType = ParticleShapeType.Box;
        ps.Shape.BoxSize = new Vector3(size.X, size.Z, 0.05f);
        ps.SizeOverLifetime = new ParticleCurve((0f, 0.6f), (0.4f, 1f), (1f, 1.5f));
        ps.ColorOverLifetime = new ParticleGradient((0f, Dust with { A = 0.55f }), (0.5f, Dust with { A = 0.35f }), (1f, Dust with { A = 0f }));
        ps.Texture = EffectTextures.SoftDot;
        return ps;
    }

    /// <summary>
    /// Gold sparkles twinkling over an area while active: a flurry every two seconds and a steady trickle between,
    /// each growing, dipping and flaring once more before it goes out. The picture carries the gold; the particle
    /// colour only fades it.
    /// </summary>
    public static ParticleSystem Sparkles(GameObject parent, string name, Vector3 size, float rate, uint seed, bool activeAtStart)
    {
        var go = parent.CreateChild(name, active: activeAtStart);
        go.Transform.LocalRotation = MathUtil.Euler(-90f, 0f, 0f);
        var ps = go.AddComponent<ParticleSystem>();
        ps.RandomSeed = seed;
        ps.Looping = true;
        ps.Duration = 2f;
        ps.StartLifetime = new ParticleRange(0.7f, 1.3f);
        ps.StartSpeed = new ParticleRange(0.15f, 0.5f);
        ps.StartSize = new ParticleRange(0.45f, 0.9f);
        ps.StartColor = Color.White;
        ps.Emission.RateOverTime = rate;
        ps.Emission.SetBursts(new ParticleBurst(0f, (int)MathF.Round(rate * 0.6f)));
        ps.Shape.ShapeType = ParticleShapeType.Box;
        ps.Shape.BoxSize = new Vector3(size.X, size.Z, size.Y);
        ps.SizeOverLifetime = new ParticleCurve((0f, 0.05f), (0.2f, 1f), (0.45f, 0.55f), (0.7f, 1f), (1f, 0f));
        ps.ColorOverLifetime = new ParticleGradient((0f, Color.White), (0.75f, Color.White), (1f, Color.White with { A = 0f }));
        ps.Texture = EffectTextures.Sparkle;
        return ps;
    }
}
