/*
 * Connects clips to the objects they animate and carries one step's results until they are
 * written. Bind turns a clip's curves into member accessors by path, type and name, and keeps the
 * result per clip. While a step is sampled, clips add weighted values to those shared properties,
 * which register themselves through MarkPending, and queue the events they pass. Apply then writes
 * the blends and sends the events, whereas Discard drops both.
 */
using System.Reflection;

namespace Engine;

/// <summary>
/// The clip side of one animated object (an animator's or a legacy player's): the clips bound to it, the members
/// they drive with their blends for the running step, and the animation events waiting to be sent.
/// </summary>
internal sealed class AnimatedProperties
{
    private readonly GameObject _root;
    private readonly Dictionary<AnimationClip, BoundClip> _bound = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Keyed by the target object (a component or the game object itself), then by member name
    /// without its component part, so curves from different clips meet in one property.
    /// </summary>
    private readonly Dictionary<object, Dictionary<string, AnimatedProperty>> _properties = new(ReferenceEqualityComparer.Instance);
    private readonly List<AnimatedProperty> _pending = new();
    private readonly List<AnimationEvent> _events = new();
    private readonly HashSet<string> _warnedReceivers = new(StringComparer.Ordinal);

    public AnimatedProperties(GameObject root) => _root = root;

    public BoundClip Bind(AnimationClip clip)
    {
        // A clip's version rises with each SetCurve, which makes the cached binding stale. Curves
        // skipped for a missing object stay skipped until the version changes or Reset runs.
        if (_bound.TryGetValue(clip, out var bound) && bound.Version == clip.Version) return bound;
        bound = Resolve(clip);
        _bound[clip] = bound;
        return bound;
    }

    public void MarkPending(AnimatedProperty property) => _pending.Add(property);

    public void QueueEvent(AnimationEvent animationEvent) => _events.Add(animationEvent);

    /// <summary>Writes the blended values of this step, then sends the events it passed.</summary>
    public void Apply()
    {
        // Values go out before events, so receivers see the object as this step left it. The index
        // loop tolerates a setter that adds to the list, where foreach would throw.
        for (int i = 0; i < _pending.Count; i++) _pending[i].Flush();
        _pending.Clear();
        if (_events.Count == 0) return;
        // Sends from a copy, because a receiver may queue or discard events; what it queues waits
        // for the next Apply.
        var events = _events.ToArray();
        _events.Clear();
        foreach (var e in events)
        {
            // An earlier receiver may have destroyed the object; the remaining events are then
            // dropped.
            if (_root.IsDestroyed) return;
            if (!AnimationEventReceivers.Send(_root, e) && _warnedReceivers.Add(e.FunctionName))
            {
                Debug.LogWarning($"AnimationEvent '{e.FunctionName}' has no receiver");
            }
        }
    }

    /// <summary>Drops pending values and events without applying them.</summary>
    public void Discard()
    {
        // Clearing also resets the Pending flag; left set, the property's next Add would not
        // register it again and its value would not be written.
        foreach (var p in _pending) p.Clear();
        _pending.Clear();
        _events.Clear();
    }

    /// <summary>Forgets every binding, so clips are resolved again against the current objects.</summary>
    public void Reset()
    {
        Discard();
        _bound.Clear();
        _properties.Clear();
        _warnedReceivers.Clear();
    }

    private BoundClip Resolve(AnimationClip clip)
    {
        var curves = new List<BoundCurve>(clip.Curves.Count);
        // Leaves out the component name, so several component curves of one missing member give a
        // single warning.
        var reported = new HashSet<(string, Type, string)>();
        foreach (var c in clip.Curves)
        {
            var b = c.Binding;
            var found = Property(b, out string? problem);
            if (found is null)
            {
                if (reported.Add((b.Path, b.Type, b.MemberName)))
                {
                    Debug.LogWarning($"Animation clip '{clip.Name}' on '{_root.Name}': {problem}; the curve is skipped.");
                }
                continue;
            }
            curves.Add(new BoundCurve(found.Value.Property, found.Value.Component, c.Curve));
        }
        return new BoundClip(clip.Version, curves.ToArray());
    }

    /// <summary>
    /// Returns null with the problem filled in when the object, component or member can't be
    /// resolved.
    /// </summary>
    private (AnimatedProperty Property, int Component)? Property(ClipBinding b, out string? problem)
    {
        problem = null;
        string where = b.Path.Length == 0 ? "the object itself" : $"'{b.Path}'";
        var node = b.Path.Length == 0 ? _root.Transform : _root.Transform.Find(b.Path);
        if (node is null)
        {
            problem = $"no object at path '{b.Path}'";
            return null;
        }
        var go = node.GameObject;
        if (b.Type == typeof(GameObject))
        {
            if (b.PropertyName != ClipBinding.ActiveSelf)
            {
                problem = $"{where} has no animatable member '{b.PropertyName}' on GameObject";
                return null;
            }
            var prop = Shared(go, b.PropertyName, () =>
            {
                var (read, write) = MemberAccess.ActiveFlag(go);
                return new AnimatedProperty(go, read, write, 1) { Owner = this };
            });
            return (prop, 0);
        }
        var component = FindComponent(go, b.Type);
        if (component is null)
        {
            problem = $"{where} has no {b.Type.Name} component";
            return null;
        }
        MemberInfo? member;
        Type memberType;
        // Searches the component's actual type, which may derive from the bound type. An ambiguous
        // name counts as not found.
        try { member = MemberAccess.Find(component.GetType(), b.MemberName, out memberType); }
        catch (AmbiguousMatchException) { member = null; memberType = typeof(void); }
        int index = member is null ? -1 : MemberAccess.ComponentIndex(memberType, b.ComponentName);
        if (member is null || index < 0)
        {
            problem = $"{b.Type.Name} on {where} has no animatable member '{b.PropertyName}'";
            return null;
        }
        var property = Shared(component, b.MemberName, () =>
        {
            var (read, write) = MemberAccess.Compile(component, member, memberType);
            return new AnimatedProperty(component, read, write, MemberAccess.ComponentCount(memberType)) { Owner = this };
        });
        return (property, index);
    }

    /// <summary>
    /// Runs make only on the first request for a member. Two clips adding 2 at weight 0.25 and 4 at
    /// weight 0.75 thus reach one property, which writes 3.5 once.
    /// </summary>
    private AnimatedProperty Shared(object target, string member, Func<AnimatedProperty> make)
    {
        if (!_properties.TryGetValue(target, out var members))
        {
            members = new Dictionary<string, AnimatedProperty>(StringComparer.Ordinal);
            _properties[target] = members;
        }
        if (!members.TryGetValue(member, out var property))
        {
            property = make();
            members[member] = property;
        }
        return property;
    }

    /// <summary>
    /// Takes the first component that is of the type or derives from it, trying the transform
    /// first.
    /// </summary>
    private static Component? FindComponent(GameObject go, Type type)
    {
        if (type.IsInstanceOfType(go.Transform)) return go.Transform;
        foreach (var c in go.GetComponents<Component>())
        {
            if (type.IsInstanceOfType(c)) return c;
        }
        return null;
    }
}
