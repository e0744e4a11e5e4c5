using System.Collections;
using System.Reflection;
using Engine;

namespace Kovarin.Service;

/// <summary>
/// Collects every member marked with an <see cref="Injection"/> attribute once, at creation, and at the end of
/// every frame writes each ready attribute's value into its member.
/// </summary>
public partial class InjectionService : Service<InjectionService>
{
    private const BindingFlags PublicMembers = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static;

    private List<Reference> _references = new();
    private bool _running;

    /// <summary>Whether the end-of-frame loop still runs; it stops for good once no reference is left.</summary>
    public bool IsRunning => _running;

    protected override bool Load()
    {
        _references = new List<Reference>();
        var behaviours = new List<Behaviour>();
        Transform.Root.GameObject.GetComponentsInChildren(behaviours, includeInactive: true);
        foreach (Behaviour behaviour in behaviours)
        {
            foreach (MemberInfo member in MarkedMembersOf(behaviour.GetType()))
                Collect(behaviour, member);
        }
        foreach (MemberInfo member in MarkedStaticMembers().Result)
            Collect(null, member);
        return true;
    }

    protected override void InitService()
    {
        _running = true;
        StartCoroutine(InjectionLoop());
    }

    /// <summary>The collected references whose attribute is a <typeparamref name="T"/>, in collection order.</summary>
    public List<Reference> GetReferences<T>() where T : Injection
    {
        var found = new List<Reference>();
        foreach (Reference reference in _references)
        {
            if (reference.Injection is T) found.Add(reference);
        }
        return found;
    }

    /// <summary>Writes one reference's value into its member now.</summary>
    public static Reference Inject(Reference reference)
    {
        switch (reference.Member)
        {
            case FieldInfo field:
                if (reference.Injection.InjectOnce) reference.Injection.IsDone = true;
                field.SetValue(field.IsStatic ? null : reference.Source, reference.Injection.Execute());
                break;
            case PropertyInfo property when property.SetMethod is { } setter:
                if (reference.Injection.InjectOnce) reference.Injection.IsDone = true;
                setter.Invoke(setter.IsStatic ? null : reference.Source, [reference.Injection.Execute()]);
                break;
        }
        return reference;
    }

    private IEnumerator InjectionLoop()
    {
        while (true)
        {
            yield return new WaitForEndOfFrame();
            for (int i = _references.Count - 1; i >= 0; i--)
            {
                Reference reference = _references[i];
                if (!reference.Injection.IsReady) continue;
                try
                {
                    Inject(reference);
                }
                catch (Exception e) when (e is ArgumentException or TargetException or TargetInvocationException)
                {
                    // One member that cannot take its value must not stop the others from being held.
                    Debug.LogError("Injection into " + reference.Member.Name + " failed: " + e.Message);
                }
                if (reference.Injection.IsDone) _references.RemoveAt(i);
            }
            if (_references.Count == 0)
            {
                _running = false;
                yield break;
            }
        }
    }

    private void Collect(object? source, MemberInfo member)
    {
        if (member.GetCustomAttributes(typeof(Injection), inherit: true).FirstOrDefault() is Injection injection)
            _references.Add(new Reference(source, member, injection));
    }

    // Base classes first, then declaration order: reflection promises no order, the metadata token follows the source.
    // Which members of a type are marked never changes, so each type is looked through once per process (a scene has
    // hundreds of behaviours of a few dozen types); each reference still gets its own attribute object, whose state
    // (ready, done) is that reference's.
    private static MemberInfo[] MarkedMembersOf(Type type) => MarkedMembers.GetOrAdd(type, static t =>
        t.GetMembers(PublicMembers)
            .Where(static m => m is FieldInfo or PropertyInfo && m.IsDefined(typeof(Injection), inherit: true))
            .OrderBy(static m => Depth(m.DeclaringType))
            .ThenBy(static m => m.MetadataToken)
            .ToArray());

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, MemberInfo[]> MarkedMembers = new();

    private static Task<MemberInfo[]>? _markedStaticMembers;

    /// <summary>
    /// Starts looking through the assembly's static classes for marked members on a worker thread (loading every
    /// type of the assembly takes tens of milliseconds), so that the scene built meanwhile does not wait for it.
    /// </summary>
    public static void BeginCollectingStatics() => MarkedStaticMembers();

    private static Task<MemberInfo[]> MarkedStaticMembers()
    {
        if (Volatile.Read(ref _markedStaticMembers) is { } started) return started;
        var task = Task.Run(static () =>
            typeof(InjectionService).Assembly.GetTypes()
                .Where(static t => t.IsClass && t.IsAbstract && t.IsSealed)
                .OrderBy(static t => t.MetadataToken)
                .SelectMany(MarkedMembersOf)
                .ToArray());
        return Interlocked.CompareExchange(ref _markedStaticMembers, task, null) ?? task;
    }

    private static int Depth(Type? type)
    {
        int depth = 0;
        for (Type? t = type?.BaseType; t is not null; t = t.BaseType) depth++;
        return depth;
    }
}
