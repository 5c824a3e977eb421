using Dunmarrow.Engine;

namespace Dunmarrow.Game.World;

/// <summary>On a falling shed piece: after <see cref="Delay"/> seconds of game time the piece freezes again (its body
/// turns kinematic) and this component removes itself. It holds one place of
/// <see cref="DynamicRigidbodyCountKeeper"/> from its creation until it is destroyed, however that happens.</summary>
public sealed class GoKinematicWithDelay : Behaviour
{
    public float Delay;

    private float _startTime;
    private bool _holdsPlace;
    private bool _done;

    protected override void OnCreate() => _holdsPlace = true;

    protected override void OnStart() => _startTime = Time.GameTime;

    protected override void OnUpdate()
    {
        if (_done || Time.GameTime - _startTime < Delay)
        {
            return;
        }
        _done = true;
        Rigidbody? body = GameObject.GetComponent<Rigidbody>();
        if (body.IsPresent())
        {
            body!.IsKinematic = true;
        }
        Destroy(this);
    }

    protected override void OnDestroy()
    {
        if (_holdsPlace)
        {
            _holdsPlace = false;
            DynamicRigidbodyCountKeeper.Count--;
        }
    }
}
