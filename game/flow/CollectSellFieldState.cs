using System.Collections;
using Dunmarrow.Engine;
using Dunmarrow.Game.World;
using Dunmarrow.Talvane.StateMachine;

namespace Dunmarrow.Game.Flow;

/// <summary>A timed interlude: drops the level's animated props into physics, switches its collider on and moves on
/// after <see cref="stateDuration"/> seconds of game time.</summary>
public sealed class CollectSellFieldState : State
{
    public ObjectPhysicToggler[] togglers = Array.Empty<ObjectPhysicToggler>();
    public SphereCollider? coll;
    public float stateDuration = 3f;

    protected override void OnCreate()
    {
        if (coll.IsPresent())
        {
            coll!.Enabled = false;
        }
    }

    protected override void OnEnter()
    {
        for (int i = 0; i < togglers.Length; i++)
        {
            if (togglers[i].IsPresent())
            {
                togglers[i].GoPhysical();
            }
        }
        if (coll.IsPresent())
        {
            coll!.Enabled = true;
        }
        StartRoutine(MoveOnAfterDuration());
    }

    protected override void OnExit()
    {
    }

    private IEnumerator MoveOnAfterDuration()
    {
        yield return Wait.Seconds(stateDuration);
        StateMachine!.TransitionToNextState();
    }
}
