namespace Lobcar.Engine.Scene;

/// <summary>Destroying objects and components: now, at the end of the frame, or after a delay.</summary>
public sealed partial class World
{
    /// <summary>
    /// Destroys an object and its children at the end of this frame, or at the end of the frame in
    /// which <paramref name="delaySeconds"/> of scaled time have passed. From the call on, finds skip it.
    /// </summary>
    public void Destroy(SceneObject target, float delaySeconds = 0f)
    {
        if (DueNow(target, target.IsDestroyed, ref target._pendingDestroy, delaySeconds))
            _destroyQueue.Add(target);
    }

    /// <summary>Destroys one component at the end of the frame (or after a delay).</summary>
    public void Destroy(Component target, float delaySeconds = 0f)
    {
        if (DueNow(target, target.IsDestroyed, ref target._pendingDestroy, delaySeconds))
            _componentDestroyQueue.Add(target);
    }

    /// <summary>Whether a destruction goes into this frame's queue: not when done, delayed, or queued already.</summary>
    private bool DueNow(object target, bool destroyed, ref bool pending, float delaySeconds)
    {
        if (destroyed)
            return false;
        if (delaySeconds > 0f)
        {
            _delayedDestroys.Add((target, Time.Time + delaySeconds));
            return false;
        }
        if (pending)
            return false;
        pending = true;
        return true;
    }

    /// <summary>Destroys an object and its children now. Prefer <see cref="Destroy(SceneObject, float)"/> inside a frame.</summary>
    public void DestroyImmediate(SceneObject target)
    {
        if (target.IsDestroyed)
            return;
        // The callbacks below may not move objects in or out of the tree while it is walked.
        MarkDying(target);
        DisableTree(target);
        DestroyTree(target);
        var parent = target.Transform.Parent;
        if (parent == null)
            _roots.Remove(target);
        else if (!parent.SceneObject._dying)
            target.Transform.DetachForDestroy(); // else it goes with the parent being destroyed
    }

    private static void MarkDying(SceneObject o)
    {
        o._dying = true;
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            MarkDying(children[i].SceneObject);
    }

    public void DestroyImmediate(Component target)
    {
        if (target.IsDestroyed)
            return;
        DisableComponent(target);
        DestroyComponent(target);
        target.SceneObject.RemoveComponent(target);
        if (target is Behaviour b && (b._callbacks & BehaviourCallbacks.Visibility) != 0)
            VisibilityListenersVersion++;
    }

    private void DisableTree(SceneObject o)
    {
        if (o._activeInHierarchy)
        {
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
                DisableComponent(components[i]);
        }
        foreach (var child in o.Transform.Children)
            DisableTree(child.SceneObject);
    }

    private void DestroyTree(SceneObject o)
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
            DestroyComponent(components[i]);
        Routines.StopAllOn(o);
        Invokes.CancelAllOn(o);
        o._activeInHierarchy = false;
        o.MarkDestroyed();
        foreach (var child in o.Transform.Children)
            DestroyTree(child.SceneObject);
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed)
            return;
        if (c is Behaviour b)
        {
            Routines.StopAll(b);
            Invokes.Cancel(b, null);
            if (b._awoken)
                Call(b, static x => x.OnDestroy(), "OnDestroy");
        }
        c.EngineDestroy();
        c.MarkDestroyed();
    }

    private void ProcessDestroys()
    {
        if (_delayedDestroys.Count > 0)
        {
            double now = Time.Time;
            for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                var (target, due) = _delayedDestroys[i];
                if (now < due)
                    continue;
                _delayedDestroys.RemoveAt(i);
                if (target is SceneObject o)
                    Destroy(o);
                else if (target is Component c)
                    Destroy(c);
            }
        }
        // Destroy callbacks may ask for more destruction: loop until the queues are empty.
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            if (_componentDestroyQueue.Count > 0)
            {
                var components = _componentDestroyQueue.ToArray();
                _componentDestroyQueue.Clear();
                foreach (var c in components)
                    DestroyImmediate(c);
            }
            if (_destroyQueue.Count > 0)
            {
                var objects = _destroyQueue.ToArray();
                _destroyQueue.Clear();
                foreach (var o in objects)
                    DestroyImmediate(o);
            }
        }
    }
}
