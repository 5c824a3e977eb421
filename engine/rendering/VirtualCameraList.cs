/*
 * Steps every registered rig first, choosing the winner by priority and then by latest activation,
 * and only then hands that winner to each brain, so brains read poses already moved this update.
 */
namespace Dunmarrow.Engine;

/// <summary>The enabled virtual cameras and brains of a run, advanced after every late update.</summary>
internal sealed class VirtualCameraList
{
    private readonly List<VirtualCamera> _cameras = new();
    private readonly List<CameraBrain> _brains = new();
    private int _activations;

    public void Add(VirtualCamera camera)
    {
        // Re-enabling a camera adds it again with a higher number, so it wins ties once more.
        camera._activationOrder = ++_activations;
        _cameras.Add(camera);
    }

    public void Remove(VirtualCamera camera) => _cameras.Remove(camera);

    public void Add(CameraBrain brain) => _brains.Add(brain);

    public void Remove(CameraBrain brain) => _brains.Remove(brain);

    public void Advance(float dt)
    {
        if (_brains.Count == 0 && _cameras.Count == 0)
        {
            return;
        }
        VirtualCamera? best = null;
        for (int i = 0; i < _cameras.Count; i++)
        {
            VirtualCamera camera = _cameras[i];
            // Losing cameras advance too, so one that takes over later has kept following its
            // target.
            camera.Advance(dt);
            if (best is null || camera.priority > best.priority
                || (camera.priority == best.priority && camera._activationOrder > best._activationOrder))
            {
                best = camera;
            }
        }
        for (int i = 0; i < _brains.Count; i++)
        {
            // With brains but no cameras, best is null here.
            _brains[i].Apply(best, dt);
        }
    }
}
