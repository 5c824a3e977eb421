/*
 * Holds destroy requests until the frame ends and tears down game objects and components. Queue
 * files an object for this frame or under a due time, RunEndOfFrame turns due entries into queued
 * ones and passes each to CarryOut, and CarryOut can also be called directly to destroy at once. A
 * live game object goes through three passes over its hierarchy: deactivation, destroy hooks, then
 * marking. IsDestroyed is set only in the last, so hooks still find the hierarchy's objects
 * present.
 */
namespace Dunmarrow.Engine;

/// <summary>Deferred and timed destruction, carried out at the end of the frame, and the destruction itself.</summary>
internal sealed class DestructionQueue
{
    private readonly EngineState _state;
    private readonly List<EngineObject> _endOfFrame = new();
    private readonly List<EngineObject> _batch = new();
    private readonly List<(EngineObject Target, double DueTime)> _timed = new();

    public DestructionQueue(EngineState state) => _state = state;

    public void Queue(EngineObject obj, float delaySeconds)
    {
        if (delaySeconds > 0f)
        {
            // Due time is in game time: a delay of 2 queued at 10.0 is due at 12.0 and runs at the
            // first end of frame at or past that. IsDestroyQueued stays unset, so a later call
            // without delay can still destroy the object sooner.
            _timed.Add((obj, _state.Clock.GameTimeDouble + delaySeconds));
            return;
        }
        if (obj.IsDestroyQueued)
        {
            return;
        }
        obj.IsDestroyQueued = true;
        _endOfFrame.Add(obj);
    }

    /// <summary>End of frame: timed destructions that are due join the queue, then the queue is carried out.
    /// Objects destroyed by hooks during this step are carried out in the same step.</summary>
    public void RunEndOfFrame()
    {
        double now = _state.Clock.GameTimeDouble;
        // Runs backwards because RemoveAt shifts later entries down: removing index 1 of 3 moves
        // entry 2 to index 1, which has already been checked.
        for (int i = _timed.Count - 1; i >= 0; i--)
        {
            if (_timed[i].DueTime <= now)
            {
                EngineObject target = _timed[i].Target;
                _timed.RemoveAt(i);
                if (!target.IsDestroyed && !target.IsDestroyQueued)
                {
                    target.IsDestroyQueued = true;
                    _endOfFrame.Add(target);
                }
            }
        }
        while (_endOfFrame.Count > 0)
        {
            // Hooks may queue more objects while the batch runs. They land in the emptied
            // _endOfFrame, so the list being walked stays unchanged and the outer loop picks them
            // up next.
            _batch.AddRange(_endOfFrame);
            _endOfFrame.Clear();
            for (int i = 0; i < _batch.Count; i++)
            {
                CarryOut(_batch[i]);
            }
            _batch.Clear();
        }
    }

    public void CarryOut(EngineObject obj)
    {
        // An object can be reached again after its parent's destruction in the same batch has
        // already marked it.
        if (obj.IsDestroyed)
        {
            return;
        }
        switch (obj)
        {
            case GameObject go:
                DestroyGameObject(go);
                break;
            case Transform transform:
                throw new InvalidOperationException("The transform of '" + transform.Name + "' cannot be destroyed; destroy its game object instead.");
            case Component component:
                DestroyComponent(component);
                break;
            default:
                obj.IsDestroyed = true;
                break;
        }
    }

    private void DestroyComponent(Component component)
    {
        // Throws if the component was never attached.
        GameObject owner = component.GameObject;
        if (component.Created && owner.IsLive && owner.ActiveInHierarchy)
        {
            component.EngineDeactivate();
        }
        component.EngineDestroy();
        owner.RemoveComponent(component);
        component.IsDestroyed = true;
    }

    private void DestroyGameObject(GameObject go)
    {
        bool live = go.IsLive;
        if (live)
        {
            // Deactivate the whole hierarchy first, then destroy depth first.
            if (go.ActiveInHierarchy)
            {
                Deactivate(go);
            }
            RunDestroyHooks(go);
        }
        Transform transform = go.Transform;
        // Only the top object is unlinked; links below it must last until MarkDestroyed has walked
        // them.
        if (transform.Parent is null)
        {
            go.RootScene?.RemoveRoot(go);
            go.RootScene = null;
        }
        else
        {
            transform.UnlinkForDestroy();
        }
        MarkDestroyed(go);
    }

    private static void Deactivate(GameObject go)
    {
        if (!go.ActiveInHierarchy)
        {
            return;
        }
        List<Component> components = go.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            Component component = components[i];
            if (component.Created && !component.IsDestroyed)
            {
                component.EngineDeactivate();
            }
        }
        Transform transform = go.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            Deactivate(transform.GetChild(i).GameObject);
        }
        // Cleared after the components and children, so their deactivate hooks still see this
        // object as active.
        go.ActiveInHierarchy = false;
    }

    private static void RunDestroyHooks(GameObject go)
    {
        List<Component> components = go.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            Component component = components[i];
            // Unlike Deactivate, this also reaches inactive objects and components whose Created
            // is false.
            if (!component.IsDestroyed)
            {
                component.EngineDestroy();
            }
        }
        Transform transform = go.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            RunDestroyHooks(transform.GetChild(i).GameObject);
        }
    }

    private static void MarkDestroyed(GameObject go)
    {
        go.IsDestroyed = true;
        List<Component> components = go.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            components[i].IsDestroyed = true;
        }
        Transform transform = go.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            MarkDestroyed(transform.GetChild(i).GameObject);
        }
        // Children are released only after the recursion, which needs them to reach the whole
        // subtree.
        transform.ReleaseChildrenForDestroy();
    }
}
