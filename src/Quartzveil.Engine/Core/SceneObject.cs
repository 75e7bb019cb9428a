using System.Numerics;

namespace Quartzveil.Engine;

/// <summary>
/// A node of the scene tree: a name, a parent, ordered children, its own active flag and components,
/// and what it shows (sprite, text), where (position of its pivot, size, rotation, scale) and whether
/// it takes taps. It is active in the tree when it and every ancestor is active.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> children = [];
    private readonly List<Component> components = [];
    private bool activeSelf;

    public SceneObject(string name, bool active = true)
    {
        Name = name;
        activeSelf = active;
    }

    public string Name { get; set; }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => children;

    public IReadOnlyList<Component> Components => components;

    public Runtime? Runtime { get; internal set; }

    public bool Destroyed { get; internal set; }

    /// <summary>Survives scene loads; set on a root by <see cref="Engine.Runtime.KeepAcrossLoads"/>.</summary>
    public bool Persistent { get; internal set; }

    /// <summary>What the components have been told: true between "became active" and "became inactive".</summary>
    internal bool NotifiedActive { get; set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o is not null; o = o.Parent)
            {
                if (!o.activeSelf || o.Destroyed) return false;
            }

            return true;
        }
    }

    // Where and how it is drawn, in its parent's space (design pixels).
    public Vector2 LocalPosition { get; set; }
    public float LocalRotation { get; set; }
    public Vector2 LocalScale { get; set; } = Vector2.One;
    public Vector2 Size { get; set; }

    /// <summary>The point of the rectangle that sits at <see cref="LocalPosition"/>, as fractions of the size.</summary>
    public Vector2 Pivot { get; set; }

    /// <summary>Drawing order; objects without one draw at their parent's. Ties keep tree order.</summary>
    public int? Order
    {
        get => order;
        set
        {
            if (order == value) return;
            order = value;
            Runtime?.TreeChanged();
        }
    }

    private int? order;

    public SpriteRef? Sprite { get; set; }
    public Color4 Color { get; set; } = Color4.White;
    public TextLabel? Text { get; set; }
    public TapArea? Tap { get; set; }
    public SoundSource? Sound { get; private set; }

    public float Opacity
    {
        get => Color.Opacity;
        set => Color = Color.WithOpacity(value);
    }

    /// <summary>The object's rectangle in its own space, before rotation and scale.</summary>
    public RectF LocalRect => new(-Pivot.X * Size.X, -Pivot.Y * Size.Y, Size.X, Size.Y);

    public Placement LocalPlacement => new(LocalPosition, LocalRotation, LocalScale);

    public Placement WorldPlacement => Parent is null ? LocalPlacement : Parent.WorldPlacement.Compose(LocalPlacement);

    public int EffectiveOrder => Order ?? Parent?.EffectiveOrder ?? 0;

    /// <summary>"/Root/Child/Grandchild".</summary>
    public string Path => Parent is null ? "/" + Name : Parent.Path + "/" + Name;

    public SoundSource SetSound(string clip) => Sound = new SoundSource(this, clip);

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        Runtime?.ActiveFlagChanged(this);
    }

    public void AddChild(SceneObject child)
    {
        if (child.Parent is not null) throw new InvalidOperationException($"{child.Path} already has a parent");
        child.Parent = this;
        children.Add(child);
        if (Runtime is not null)
        {
            Runtime.TreeChanged();
            child.AttachTo(Runtime);
            Runtime.ActiveFlagChanged(child);
        }
    }

    internal void RemoveChild(SceneObject child)
    {
        children.Remove(child);
        child.Parent = null;
        Runtime?.TreeChanged();
    }

    internal void AttachTo(Runtime runtime)
    {
        Runtime = runtime;
        foreach (var c in children) c.AttachTo(runtime);
    }

    /// <summary>Adds a component. On an object that is active it is created and activated at once.</summary>
    public T AddComponent<T>(T component)
        where T : Component
    {
        if (component.Object is not null) throw new InvalidOperationException("a component belongs to one object");
        component.Object = this;
        components.Add(component);
        if (NotifiedActive) Runtime?.ActivateComponent(component);
        return component;
    }

    /// <summary>Takes a component off its object; it gets no more calls of any kind.</summary>
    public void RemoveComponent(Component component)
    {
        if (!components.Remove(component)) return;
        component.StopAllRoutines();
        component.NotifiedActive = false;
        Runtime?.ComponentsChanged();
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t) return t;
        }

        return null;
    }

    public IEnumerable<T> GetComponents<T>()
        where T : class => components.OfType<T>();

    /// <summary>The child of that name, or null.</summary>
    public SceneObject? Child(string name) => Child(name.AsSpan());

    public SceneObject? Child(ReadOnlySpan<char> name)
    {
        foreach (var c in children)
        {
            if (name.SequenceEqual(c.Name)) return c;
        }

        return null;
    }

    /// <summary>Follows a relative path of child names ("a/b"), with "." and ".." as usual.</summary>
    public SceneObject? Find(string relativePath) => Find(relativePath.AsSpan());

    /// <summary>As <see cref="Find(string)"/>, walked over the path's own characters, with no part copied out.</summary>
    public SceneObject? Find(ReadOnlySpan<char> relativePath)
    {
        var here = this;
        foreach (var range in relativePath.Split('/'))
        {
            var part = relativePath[range];
            if (part.IsEmpty) continue;
            here = part switch
            {
                "." => here,
                ".." => here.Parent,
                _ => here.Child(part),
            };
            if (here is null) return null;
        }

        return here;
    }

    /// <summary>This object and everything below it, parents before children.</summary>
    /// <remarks>
    /// Each object's children are taken as they stand once the object itself has been handed out, so that what
    /// the caller does to it (a child added, one destroyed) counts. One stack for the whole walk rather than an
    /// iterator and a copy of the children for every object: a room built again walks all of its objects.
    /// </remarks>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        var pending = new Stack<SceneObject>();
        pending.Push(this);
        while (pending.TryPop(out var next))
        {
            yield return next;
            for (var i = next.children.Count - 1; i >= 0; i--) pending.Push(next.children[i]);
        }
    }

    /// <summary>True when a design-pixel point lies inside the enabled tap area, rotation and scale included.</summary>
    public bool HitTest(Vector2 world)
    {
        if (Tap is not { Enabled: true } tap) return false;
        return tap.Local.Contains(WorldPlacement.InverseTransformPoint(world));
    }

    public override string ToString() => Path;
}
