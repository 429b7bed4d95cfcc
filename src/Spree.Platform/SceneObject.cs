/*
 * Ties a node, a set of components and an active switch into one scene object, and decides when
 * the components' life steps run. An object's own switch is only a wish: RefreshActiveInHierarchy
 * combines it with the template mark and the parent's state, runs the enable or disable steps on a
 * change, then carries the result down the node tree. SetActive, MarkTemplate and
 * SceneNode.SetParent all lead there. Changes to the components, the switch or the destroyed mark
 * are reported through Engine.StructureChanged, except in RemoveComponent.
 */
namespace Spree.Platform;

/// <summary>
/// A thing in the scene: a name, a tag, an active switch, a node and the components on it.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    private bool isDestroyed;
    private int layer;

    internal SceneObject(Engine engine, string name)
    {
        Engine = engine;
        Name = name;
        Node = new SceneNode(this);
        Id = engine.NextObjectId();
        engine.StructureChanged();
    }

    public Engine Engine { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Collision layer; the physics step skips pairs whose layers are set to ignore each other. A change wakes its sleeping colliders.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (value != layer)
            {
                layer = value;
                Engine.Physics.WakeOn(this);
            }
        }
    }

    public SceneNode Node { get; }

    internal int Id { get; }

    public bool ActiveSelf => activeSelf;

    /// <summary>
    /// Kept rather than worked out on reading, and set only by RefreshActiveInHierarchy. It starts
    /// false, so a new object stays inactive until the first refresh.
    /// </summary>
    public bool ActiveInHierarchy { get; private set; }

    public bool IsDestroyed
    {
        get => isDestroyed;
        internal set
        {
            isDestroyed = value;
            Engine.StructureChanged();
        }
    }

    public bool IsTemplate { get; internal set; }

    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string tag) => Tag == tag;

    public override string ToString() => Name;

    /// <summary>
    /// Activates or deactivates the object. Components of objects that become active in the
    /// hierarchy run their creation step (the first time) and their enable step at once.
    /// </summary>
    public void SetActive(bool value)
    {
        // Under an inactive parent the switch still changes, but the refresh finds the same
        // combined state and runs no steps.
        if (activeSelf == value || IsDestroyed)
        {
            return;
        }
        activeSelf = value;
        Engine.StructureChanged();
        RefreshActiveInHierarchy();
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        component.Attach(this);
        components.Add(component);
        Engine.Register(component);
        Engine.StructureChanged();
        // On an inactive object the steps wait for the refresh that activates it.
        if (ActiveInHierarchy && !Engine.IsLoading)
        {
            component.RunAwake();
            if (component.Enabled)
            {
                component.RunEnable();
            }
        }
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in components)
        {
            // T may be an interface. A destroyed component can still be in the list, so it is
            // passed over.
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }
        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // The search starts at this object itself and does not skip inactive ones.
        for (SceneNode? n = Node; n is not null; n = n.Parent)
        {
            T? found = n.Object.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // The recursive call makes this test for each child too, so an inactive branch is skipped
        // whole.
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }
        T? own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        foreach (SceneNode c in Node.Children)
        {
            T? found = c.Object.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Takes a component off the object; it runs its disable and destroy steps.</summary>
    public void RemoveComponent(Component component)
    {
        if (!components.Contains(component))
        {
            return;
        }
        // Runs while the component is still listed, so its last steps can still look through the
        // object's components.
        component.RunDestroy();
        components.Remove(component);
    }

    internal void RefreshActiveInHierarchy()
    {
        SceneNode? parent = Node.Parent;
        bool now = activeSelf && !IsTemplate && (parent is null || parent.Object.ActiveInHierarchy);
        // Descendants depend on this object only through this value, so when it stands still
        // nothing below needs a visit.
        if (now == ActiveInHierarchy)
        {
            return;
        }
        // Set before any step runs, so that components and children read the new state.
        ActiveInHierarchy = now;
        if (now)
        {
            if (!Engine.IsLoading)
            {
                // Indexed because a step may add or remove components, which would make a foreach
                // throw.
                for (int i = 0; i < components.Count; i++)
                {
                    components[i].RunAwake();
                    // The creation step may have deactivated the object, so its state is read
                    // again before enabling.
                    if (components[i].Enabled && ActiveInHierarchy)
                    {
                        components[i].RunEnable();
                    }
                }
            }
        }
        else
        {
            for (int i = 0; i < components.Count; i++)
            {
                components[i].RunDisable();
                // Also the sequences of components that were switched off: they end with the object.
                Engine.Sequences.StopAll(components[i]);
            }
            Engine.OnDeactivated(this);
        }
        IReadOnlyList<SceneNode> kids = Node.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            kids[i].Object.RefreshActiveInHierarchy();
        }
    }

    /// <summary>
    /// Runs no refresh: ActiveInHierarchy keeps its old value until one is made.
    /// </summary>
    internal void SetActiveSelfSilently(bool value)
    {
        activeSelf = value;
        Engine.StructureChanged();
    }

    internal void MarkTemplate()
    {
        IsTemplate = true;
        RefreshActiveInHierarchy();
    }

    /// <summary>
    /// Unlike AddComponent, runs no creation or enable step, even on an active object.
    /// </summary>
    internal void AddClonedComponent(Component component)
    {
        Engine.StructureChanged();
        component.Attach(this);
        components.Add(component);
        Engine.Register(component);
    }
}
