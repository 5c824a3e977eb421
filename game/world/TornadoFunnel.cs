using System.Numerics;
using Dunmarrow.Engine;

namespace Dunmarrow.Game.World;

/// <summary>The tornado look: nested translucent shells of streaked air, narrow at the ground and flaring upward,
/// darker at the foot and lighter at the top, each turning at its own rate and direction so the streaks shear and read
/// as swirling wind; dust rolls at the foot and debris flecks are flung up around it. The skin root above it supplies
/// the common spin.</summary>
public sealed class TornadoFunnel : Behaviour
{
    /// <summary>Extra degrees per second per layer, alternating in sign, on top of the skin's spin.</summary>
    public float layerShear = 90f;

    public Transform[] layers = Array.Empty<Transform>();

    private const int Segments = 20;
    private const int Rings = 6;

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

    /// <summary>A skin template (no scene): a funnel of <paramref name="layerCount"/> shells in <paramref name="color"/>,
    /// about <paramref name="height"/> tall, with dust and debris at its foot.</summary>
    public static TornadoSkin CreateSkinTemplate(string name, Vector4 color, int layerCount = 3, float height = 4.6f)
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
        GameObject funnelObject = AddSwirl(root.Transform, name, color, layerCount, height, 1f);
        funnelObject.Transform.LocalRotation = Quaternion.Inverse(forwardUp);
        return skin;
    }

    /// <summary>Adds the swirling shells, dust and debris under <paramref name="parent"/> (upright in the parent's space)
    /// and returns their root, which carries the <see cref="TornadoFunnel"/> that turns them. <paramref name="width"/>
    /// scales the shells' radii, so a swirl can wrap a skin's own model.</summary>
    public static GameObject AddSwirl(Transform parent, string name, Vector4 color, int layerCount, float height, float width)
    {
        GameObject funnelObject = GameObject.CreateTemplate("Funnel");
        funnelObject.Transform.SetParent(parent, false);
        TornadoFunnel funnel = funnelObject.AddComponent<TornadoFunnel>();
        funnel.layers = new Transform[layerCount];

        for (int i = 0; i < layerCount; i++)
        {
            // Outer shells are wider, fainter and slightly taller; the inner core is the densest.
            float t = layerCount == 1 ? 0f : (float)i / (layerCount - 1);
            float bottom = (0.22f + 0.12f * t) * width;
            float top = (1.0f + 1.0f * t) * width;
            float alpha = 0.72f - 0.24f * t;
            Mesh mesh = ShellMesh(name + " shell " + i, bottom, top, height * (0.9f + 0.1f * t), 3 + i, 2.4f + 0.8f * i);
            // Lighter than the skin's colour: the streaks' vertex colour darkens the foot back towards it.
            Vector3 light = Vector3.Lerp(new Vector3(color.X, color.Y, color.Z), Vector3.One, 0.4f + 0.1f * t);
            var material = new Material(name + " layer " + i, new Vector4(light, alpha * color.W)) { transparent = true };
            GameObject layer = GameObject.CreateTemplate("Layer " + i);
            layer.Transform.SetParent(funnelObject.Transform, false);
            layer.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
            layer.AddComponent<MeshFilter>().SharedMesh = mesh;
            layer.AddComponent<MeshRenderer>().SharedMaterial = material;
            funnel.layers[i] = layer.Transform;
        }

        GameObject dustObject = GameObject.CreateTemplate("Dust");
        dustObject.Transform.SetParent(funnelObject.Transform, false);
        ParticleEffect dust = dustObject.AddComponent<ParticleEffect>();
        dust.looping = true;
        dust.emissionRate = 40f;
        dust.shapeRadius = 0.9f * width;
        dust.lifetimeMin = 0.6f;
        dust.lifetimeMax = 1.3f;
        dust.speedMin = 0.8f;
        dust.speedMax = 2.2f;
        dust.spreadAngle = 70f;
        dust.startSize = 0.55f * width;
        dust.endSize = 1.1f * width;
        dust.startColor = new Vector4(0.62f, 0.54f, 0.42f, 0.55f);
        dust.endColor = new Vector4(0.7f, 0.64f, 0.55f, 0f);

        GameObject debrisObject = GameObject.CreateTemplate("Debris");
        debrisObject.Transform.SetParent(funnelObject.Transform, false);
        debrisObject.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        ParticleEffect debris = debrisObject.AddComponent<ParticleEffect>();
        debris.looping = true;
        debris.emissionRate = 18f;
        debris.shapeRadius = 0.6f * width;
        debris.lifetimeMin = 0.8f;
        debris.lifetimeMax = 1.6f;
        debris.speedMin = 2.5f;
        debris.speedMax = 4.5f;
        debris.spreadAngle = 35f;
        debris.gravity = 3f;
        debris.startSize = 0.16f;
        debris.endSize = 0.08f;
        debris.startColor = new Vector4(0.33f, 0.27f, 0.2f, 0.95f);
        debris.endColor = new Vector4(0.4f, 0.34f, 0.26f, 0f);
        return funnelObject;
    }

    /// <summary>An open, two-sided shell flaring from <paramref name="bottomRadius"/> at the ground to
    /// <paramref name="topRadius"/> at <paramref name="height"/>, with <paramref name="streaks"/> spiral streaks
    /// (twisting by <paramref name="twist"/> radians from foot to top) carried in its vertex alpha.</summary>
    internal static Mesh ShellMesh(string name, float bottomRadius, float topRadius, float height, int streaks, float twist)
    {
        int ringVertices = Segments + 1;
        int sideVertices = ringVertices * (Rings + 1);
        var vertices = new Vector3[sideVertices * 2];
        var normals = new Vector3[sideVertices * 2];
        var colors = new Vector4[sideVertices * 2];
        var indices = new int[Segments * Rings * 12];
        float slope = (topRadius - bottomRadius) / height;
        for (int r = 0; r <= Rings; r++)
        {
            float v = (float)r / Rings;
            // The flare grows faster near the top, like a funnel cloud's bell.
            float radius = bottomRadius + (topRadius - bottomRadius) * MathF.Pow(v, 1.6f);
            float y = v * height;
            // Faint at the very foot and the rim, so the shell has no hard edge.
            float edge = MathF.Min(Smooth(v / 0.12f), Smooth((1f - v) / 0.18f));
            float shade = 0.8f + 0.2f * v;
            for (int s = 0; s <= Segments; s++)
            {
                float angle = s * MathF.Tau / Segments;
                var outward = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
                float wave = 0.5f + 0.5f * MathF.Sin(streaks * angle + twist * v);
                float alpha = edge * (0.18f + 0.82f * wave * wave);
                int index = r * ringVertices + s;
                vertices[index] = outward * radius + new Vector3(0f, y, 0f);
                normals[index] = Vector3.Normalize(outward - new Vector3(0f, slope * 1.6f * MathF.Pow(v, 0.6f), 0f));
                colors[index] = new Vector4(shade, shade, shade, alpha);
                vertices[index + sideVertices] = vertices[index];
                normals[index + sideVertices] = -normals[index];
                colors[index + sideVertices] = new Vector4(shade * 0.85f, shade * 0.85f, shade * 0.85f, alpha * 0.8f);
            }
        }
        int k = 0;
        for (int r = 0; r < Rings; r++)
        {
            for (int s = 0; s < Segments; s++)
            {
                int a = r * ringVertices + s;
                int b = a + 1;
                int c = a + ringVertices;
                int d = c + 1;
                // Outside faces, then the same quad wound the other way for the inside seen through the front.
                indices[k++] = a; indices[k++] = b; indices[k++] = c;
                indices[k++] = b; indices[k++] = d; indices[k++] = c;
                indices[k++] = a + sideVertices; indices[k++] = c + sideVertices; indices[k++] = b + sideVertices;
                indices[k++] = b + sideVertices; indices[k++] = c + sideVertices; indices[k++] = d + sideVertices;
            }
        }
        var mesh = new Mesh(name);
        mesh.SetData(vertices, normals, colors, indices);
        return mesh;
    }

    private static float Smooth(float x)
    {
        float t = Math.Clamp(x, 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
