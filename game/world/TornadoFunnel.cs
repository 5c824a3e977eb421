using System.Numerics;
using Dunmarrow.Engine;

namespace Dunmarrow.Game.World;

/// <summary>The default tornado look: stacked translucent funnel rings, narrow at the ground and wide at the top, each
/// turning at its own rate so the layers shear against each other and read as swirling air. The skin root above it
/// supplies the common spin.</summary>
public sealed class TornadoFunnel : Behaviour
{
    /// <summary>Extra degrees per second per layer, alternating in sign, on top of the skin's spin.</summary>
    public float layerShear = 90f;

    public Transform[] layers = Array.Empty<Transform>();

    protected override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        for (int i = 0; i < layers.Length; i++)
        {
            Transform layer = layers[i];
            float sign = (i & 1) == 0 ? 1f : -1f;
            layer.Rotate(Vector3.UnitY, sign * layerShear * (1f + 0.25f * i) * dt, Space.Self);
        }
    }

    /// <summary>A skin template (no scene) with <paramref name="layerCount"/> rings of the funnel in
    /// <paramref name="color"/>, about <paramref name="height"/> tall, plus dust rising at its foot.</summary>
    public static TornadoSkin CreateSkinTemplate(string name, Vector4 color, int layerCount = 6, float height = 4f)
    {
        if (layerCount < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(layerCount), layerCount, "A funnel needs at least one layer.");
        }
        GameObject root = GameObject.CreateTemplate(name);
        // Skins spin about their local forward axis, so the root's forward points up and the funnel stands back upright.
        Quaternion forwardUp = EngineMath.FromToRotation(Vector3.UnitZ, Vector3.UnitY);
        root.Transform.LocalRotation = forwardUp;
        TornadoSkin skin = root.AddComponent<TornadoSkin>();

        GameObject funnelObject = GameObject.CreateTemplate("Funnel");
        funnelObject.Transform.SetParent(root.Transform, false);
        funnelObject.Transform.LocalRotation = Quaternion.Inverse(forwardUp);
        TornadoFunnel funnel = funnelObject.AddComponent<TornadoFunnel>();
        funnel.layers = new Transform[layerCount];

        float layerHeight = height / layerCount;
        for (int i = 0; i < layerCount; i++)
        {
            float t = layerCount == 1 ? 1f : (float)i / (layerCount - 1);
            float radius = 0.35f + 1.4f * t * t;
            // Inverted cones: each ring flares outward as it rises and overlaps the next one.
            Mesh mesh = Mesh.CreateCone(radius, layerHeight * 1.6f, 20);
            float alpha = 0.75f - 0.3f * t;
            var material = new Material(name + " layer " + i, new Vector4(color.X, color.Y, color.Z, alpha * color.W)) { transparent = true };
            GameObject layer = GameObject.CreateTemplate("Layer " + i);
            layer.Transform.SetParent(funnelObject.Transform, false);
            layer.Transform.LocalPosition = new Vector3(0f, layerHeight * (i + 1.6f), 0f);
            layer.Transform.LocalRotation = EngineMath.Euler(180f, 0f, 0f);
            layer.AddComponent<MeshFilter>().SharedMesh = mesh;
            layer.AddComponent<MeshRenderer>().SharedMaterial = material;
            funnel.layers[i] = layer.Transform;
        }

        GameObject dustObject = GameObject.CreateTemplate("Dust");
        dustObject.Transform.SetParent(funnelObject.Transform, false);
        ParticleEffect dust = dustObject.AddComponent<ParticleEffect>();
        dust.looping = true;
        dust.emissionRate = 30f;
        dust.shapeRadius = 0.9f;
        dust.lifetimeMin = 0.6f;
        dust.lifetimeMax = 1.2f;
        dust.speedMin = 1f;
        dust.speedMax = 2.5f;
        dust.spreadAngle = 40f;
        dust.startSize = 0.25f;
        dust.endSize = 0.05f;
        dust.startColor = new Vector4(0.55f, 0.47f, 0.36f, 0.8f);
        dust.endColor = new Vector4(0.55f, 0.47f, 0.36f, 0f);
        return skin;
    }
}
