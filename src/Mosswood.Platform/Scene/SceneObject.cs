using System.Numerics;

namespace Mosswood.Platform;

/// <summary>
/// An object of a screen or stage: a node of the scene tree with one visual and any number of componentList.
/// Draw order is tree order: later siblings are drawn on top.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> children = new();
    internal readonly List<Component> componentList = new();
    internal readonly Dictionary<string, Binding> bindings = new(StringComparer.Ordinal);
    private bool activeSelf = true;
    private Vector2 localPosition;
    private Vector2 size;
    private float localScale = 1;
    private float alpha = 1;
    private Visual? visual;

    internal SceneObject(Engine engine, string name)
    {
        Engine = engine;
        Name = name;
    }

    public Engine Engine { get; }
    public string Name { get; set; }
    public string? Tag { get; set; }
    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => children;
    public IReadOnlyList<Component> Components => componentList;

    /// <summary>The template file and line this object came from, for messages.</summary>
    public string? Source { get; internal set; }

    /// <summary>The template this object came from ("gameScenes/room1"), where its name under the pointer is looked up.</summary>
    public string? TemplatePath { get; internal set; }

    /// <summary>Set by a controller whose object stands for something else (a slot for the item in it): the
    /// shared name to show for it instead of the object's own.</summary>
    public string? NameKey { get; set; }

    /// <summary>A hint for the host's pointer over this object ("left", "right", "back", ...).</summary>
    public string? Cursor { get; set; }

    /// <summary>Catches the pointer even without a binding, so taps never fall through a panel.</summary>
    public bool Blocks { get; set; }

    /// <summary>What lies on this object is drawn only inside its box (a cropped view of something larger).</summary>
    public bool ClipsChildren { get; set; }

    /// <summary>Survives a change of screen (only meaningful on top-level objects).</summary>
    public bool KeepAcrossScreens { get; set; }

    public bool IsDestroyed { get; internal set; }
    internal bool DestroyPending { get; set; }

    public bool ActiveSelf => activeSelf;

    /// <summary>Visible: this object and all its ancestors are active, and it is not destroyed.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o != null; o = o.Parent)
                if (!o.activeSelf || o.IsDestroyed) return false;
            return IsInScene;
        }
    }

    internal bool IsInScene
    {
        get
        {
            var o = this;
            while (o.Parent != null) o = o.Parent;
            return ReferenceEquals(o, Engine.Root) || ReferenceEquals(o, Engine.Overlay);
        }
    }

    // Setting a value it already has is not a change: controllers that set the same thing every frame must
    // not keep a still screen redrawing.
    public Vector2 LocalPosition { get => localPosition; set { if (localPosition == value) return; localPosition = value; Engine.MarkDirty(); } }
    public Vector2 Size { get => size; set { if (size == value) return; size = value; Engine.MarkDirty(); } }
    public float LocalScale { get => localScale; set { if (localScale.Equals(value)) return; localScale = value; Engine.MarkDirty(); } }
    public float Alpha { get => alpha; set { if (alpha.Equals(value)) return; alpha = value; Engine.MarkDirty(); } }

    public Visual? Visual
    {
        get => visual;
        set
        {
            visual = value;
            if (value != null) value.Owner = this;
            Engine.MarkDirty();
        }
    }

    public Image? Image => visual as Image;
    public Label? Label => visual as Label;
    public Slider? Slider => visual as Slider;

    public bool HasBinding(string evt) => bindings.ContainsKey(evt);
    public IEnumerable<string> BindingEvents => bindings.Keys;
    public bool IsTappable => bindings.ContainsKey("tap") || bindings.ContainsKey("down") || bindings.ContainsKey("up") || visual is Slider;

    public float WorldScale
    {
        get
        {
            float s = 1;
            for (var o = this; o != null; o = o.Parent) s *= o.localScale;
            return s;
        }
    }

    public Vector2 WorldPosition
    {
        get
        {
            if (Parent == null) return localPosition;
            return Parent.WorldPosition + localPosition * Parent.WorldScale;
        }
    }

    /// <summary>The object's box on the logical canvas.</summary>
    public RectF WorldRect
    {
        get
        {
            var p = WorldPosition;
            var s = WorldScale;
            return new RectF(p.X, p.Y, size.X * s, size.Y * s);
        }
    }

    public void Show() => SetActive(true);
    public void Hide() => SetActive(false);

    public void SetActive(bool active)
    {
        if (IsDestroyed || activeSelf == active) return;
        activeSelf = active;
        Engine.MarkDirty();
        if (active && ActiveInHierarchy) Engine.OnActivated(this);
    }

    /// <summary>Destroys the object at the end of the current operation; a destroyed object ignores this.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        Engine.RequestDestroy(this);
    }

    internal void SetParentSilently(SceneObject parent)
    {
        Parent?.children.Remove(this);
        Parent = parent;
        parent.children.Add(this);
        Engine.MarkDirty();
    }

    internal void DetachForDestroy()
    {
        Parent?.children.Remove(this);
        Parent = null;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in componentList)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Engine.AttachComponent(this, c);
        return c;
    }

    /// <summary>Finds a descendant (or this object) by name, in tree order, active or not.</summary>
    public SceneObject? FindInChildren(string name)
    {
        if (Name == name) return this;
        foreach (var c in children)
        {
            var f = c.FindInChildren(name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Every descendant and this object, in tree (draw) order.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in children.ToArray())
            foreach (var d in c.SelfAndDescendants())
                yield return d;
    }

    public string PathName => Parent == null || Parent.Parent == null ? Name : Parent.PathName + "/" + Name;

    public override string ToString() => PathName;
}
