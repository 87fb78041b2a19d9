/*
 * Duplicates a game object with its components and children in phases whose order matters.
 * CreateTree first builds empty copies of the whole tree and records original-to-copy pairs in a
 * CopyContext; only then are fields copied, so a reference to anything in the tree can be
 * redirected. Attach and copied callbacks follow, and Place puts the result in the world or leaves
 * it as part of a template. What happens to a value is decided by type: BuildPlan fixes a mode per
 * field, ComputeKind classifies runtime values, and CopyContext.Clone acts on that. The context
 * lives for one call, while plans, kinds and collection cloners are cached in static concurrent
 * dictionaries.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine.Runtime;

/// <summary>
/// Values of this type (or this field) are shared by a copy made with Instantiate instead of being cloned:
/// assets, services and other objects that are not part of a component's own settings.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Interface | AttributeTargets.Field, Inherited = true)]
public sealed class ShareOnCopyAttribute : Attribute { }

/// <summary>
/// Values of this type (or this field) are not copied by Instantiate: the copy keeps what its own constructor set.
/// For run-time state such as tweens, step functions and caches. <see cref="NonSerializedAttribute"/> on a field works the same.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Interface | AttributeTargets.Field, Inherited = true)]
public sealed class NotCopiedAttribute : Attribute { }

/// <summary>
/// Deep copies of object trees. Every component is copied field by field (private and inherited fields too):
/// plain values are copied, arrays, lists, dictionaries, sets and plain classes and records are cloned,
/// references to objects and components inside the copied tree point at their copies, references outside it
/// are kept. Delegate fields (listeners, events) become null and delegates are left out of collections;
/// step functions and values marked <see cref="NotCopiedAttribute"/> are not copied.
/// </summary>
internal static class Instantiator
{
    internal static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays) where T : EngineObject
    {
        if (original is null || original.IsDestroyed)
            throw new ArgumentException("The object to instantiate is null or destroyed", nameof(original));
        // Passing a component copies its whole game object, children included; the matching
        // component of the copy is looked up again at the end.
        var srcRoot = original switch
        {
            GameObject g => g,
            Component c => c._gameObject ?? throw new ArgumentException($"the component {c.GetType().Name} is not attached", nameof(original)),
            _ => throw new ArgumentException($"{original.GetType().Name} cannot be instantiated", nameof(original)),
        };
        if (parent is not null && (parent.IsDestroyed || parent._gameObject is null))
            throw new ArgumentException("the parent is destroyed", nameof(parent));
        // Fetched before any copying begins, though only Place uses it.
        var world = World.Require();

        var ctx = new CopyContext();
        var pairs = new List<(Component src, Component dst)>();
        var copyRoot = CreateTree(srcRoot, ctx, pairs);
        copyRoot.name = srcRoot.name + "(Clone)";

        // Needs the finished tree: if fields were copied while it was being built, a reference to
        // a child not yet created would miss the map and stay pointed at the original child.
        foreach (var (src, dst) in pairs) CopyComponent(src, dst, ctx);
        // Runs after the whole field pass, so OnAttached sees copied settings on its own component
        // and on the others in the tree. OnCopied gets a separate loop so that it starts only once
        // the attach calls have been made.
        foreach (var (_, dst) in pairs)
            if (dst is not Transform) EngineLog.Guard(dst.OnAttached, $"{dst.GetType().Name} attach");
        foreach (var (_, dst) in pairs) EngineLog.Guard(dst.OnCopied, $"{dst.GetType().Name}.OnCopied");

        Place(world, srcRoot, copyRoot, parent, worldPositionStays);
        // The map holds both game objects and components, so the caller gets back the counterpart
        // of exactly what was passed in.
        return (T)ctx.Objects[original];
    }

    // ------------------------------------------------------------------ tree

    private static GameObject CreateTree(GameObject src, CopyContext ctx, List<(Component, Component)> pairs)
    {
        // The shell is created with the source's transform type, which is why the component loop
        // below skips transforms.
        var copy = GameObject.CreateShell(src.name, src.transform.GetType());
        copy.tag = src.tag;
        copy.layer = src.layer;
        copy._activeSelf = src._activeSelf;
        ctx.Objects[src] = copy;
        // Both the object and its transform are mapped, so a field holding either one is
        // redirected to the copy.
        ctx.Objects[src.transform] = copy.transform;
        var st = src.transform;
        copy.transform.SetLocalRaw(st.RawLocalPosition, st.localRotation, st.localScale);
        // The transform is paired too, so fields declared by a class derived from Transform are
        // copied. Pairs end up parent before child, with components in their list order, and the
        // callbacks run in that order.
        pairs.Add((st, copy.transform));
        foreach (var c in src._components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            // Needs a parameterless constructor, which may be private. Unlike a failed field copy,
            // a failure here is not caught and ends the whole Instantiate call.
            var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            cc._gameObject = copy;
            copy._components.Add(cc);
            ctx.Objects[c] = cc;
            pairs.Add((c, cc));
        }
        foreach (var child in st._children)
        {
            if (child.IsDestroyed || child._gameObject is null) continue;
            var cc = CreateTree(child.gameObject, ctx, pairs);
            // The local pose was already set from the source, so the child is attached without
            // asking for its world position to be kept.
            cc.transform.SetParentCore(copy.transform, false);
        }
        return copy;
    }

    /// <summary>
    /// Sets the final pose and parent, then brings the copy to life unless it belongs to a
    /// template.
    /// </summary>
    private static void Place(World world, GameObject src, GameObject copy, Transform? parent, bool worldPositionStays)
    {
        var t = copy.transform;
        // With a parent, the parent's template flag decides; a root copy counts as template
        // content while a template is being built.
        var intoTemplate = parent != null ? parent.gameObject._isTemplate : Templates.IsBuilding;
        if (parent == null || worldPositionStays)
        {
            // as a root the copy takes the original's place in the world
            var st = src.transform;
            // CreateTree copied local values, which are relative to the source's parent. If the
            // source sits under a parent at x = 10 with local x = 2, both unrotated and unscaled,
            // the copy must get 12 here to stay in place. A source without a parent needs no
            // conversion.
            if (st.parent != null) t.SetLocalRaw(st.position, st.rotation, st.lossyScale);
        }
        if (parent != null) t.SetParentCore(parent, worldPositionStays);
        // Template content stops here: it is neither registered nor taken live.
        if (intoTemplate) return;

        // The flags must be reset through the whole subtree before GoLive, so that activation
        // starts from a state where nothing is marked active.
        MarkLive(copy);
        // Only a root copy is registered here; one with a parent was linked to it above.
        if (parent == null) world.RegisterObject(copy, null);
        world.GoLive(copy);

        static void MarkLive(GameObject g)
        {
            g._isTemplate = false;
            g._activeInHierarchy = false;
            foreach (var c in g.transform._children) MarkLive(c.gameObject);
        }
    }

    private static void CopyComponent(Component src, Component dst, CopyContext ctx)
    {
        // The enabled flag belongs to Behaviour, where BuildPlan stops collecting fields, so it
        // has to be carried over by hand.
        if (src is Behaviour sb && dst is Behaviour db) db.SetEnabledRaw(sb.enabled);
        foreach (var f in PlanOf(src.GetType()).Fields) CopyField(f, src, dst, ctx);
    }

    // ------------------------------------------------------------------ fields

    private enum FieldMode { Assign, Null, Skip, Clone }

    private readonly record struct FieldPlan(FieldInfo Field, FieldMode Mode);

    /// <summary>
    /// The reflection results for one type, worked out once and reused for later copies.
    /// </summary>
    private sealed class TypePlan
    {
        public FieldPlan[] Fields = Array.Empty<FieldPlan>();
        /// <summary>Plain classes: made with their parameterless constructor when they have one.</summary>
        public bool HasDefaultConstructor;
    }

    /// <summary>
    /// Keyed by the exact runtime type. Threads racing on a new type may each build a plan, but one
    /// is stored and the plans are equivalent.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, TypePlan> Plans = new();

    /// <summary>Engine base classes whose state is copied by hand (or not at all).</summary>
    private static bool IsEngineBase(Type t) =>
        t == typeof(Transform) || t == typeof(MonoBehaviour) || t == typeof(Behaviour) || t == typeof(Component) || t == typeof(EngineObject);

    private static TypePlan PlanOf(Type type) => Plans.GetOrAdd(type, BuildPlan);

    private static TypePlan BuildPlan(Type type)
    {
        // DeclaredOnly goes with the walk up the base types: reflection does not return a base
        // class's private fields from the derived type, and visiting one level at a time lists
        // each field once.
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var list = new List<FieldPlan>();
        var isComponent = typeof(Component).IsAssignableFrom(type);
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            // Stops rather than skips, so everything from the first engine base upward is left
            // out. For a class deriving from MonoBehaviour through one game class, the fields of
            // those two game classes are collected and nothing above them.
            if (isComponent && IsEngineBase(t)) break;
            foreach (var f in t.GetFields(flags))
            {
                if (f.IsLiteral) continue;
                var mode = ModeOf(f);
                // Skipped fields are dropped from the plan, so nothing writes to them and the copy
                // keeps its constructor's value.
                if (mode != FieldMode.Skip) list.Add(new FieldPlan(f, mode));
            }
        }
        var plan = new TypePlan
        {
            Fields = list.ToArray(),
            HasDefaultConstructor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null,
        };
        return plan;
    }

    /// <summary>
    /// Picks the mode from the field's attributes and declared type. The order is a priority: a
    /// not-copied mark beats a share mark, and both beat whatever the type would suggest.
    /// </summary>
    private static FieldMode ModeOf(FieldInfo f)
    {
        if (f.IsDefined(typeof(NonSerializedAttribute), false) || f.IsDefined(typeof(NotCopiedAttribute), false)) return FieldMode.Skip;
        if (f.IsDefined(typeof(ShareOnCopyAttribute), false)) return FieldMode.Assign;
        var ft = f.FieldType;
        if (typeof(Delegate).IsAssignableFrom(ft)) return FieldMode.Null;
        if (IsPure(ft)) return FieldMode.Assign;
        if (ft == typeof(IEnumerator) || ft == typeof(IEnumerator<object>)) return FieldMode.Skip;
        var k = KindOf(ft);
        if (k == Kind.NotCopied) return FieldMode.Skip;
        // The declared type settles the matter only if no subclass can be stored in the field. A
        // field declared as object is of kind Shared but unsealed, so it falls through to Clone,
        // and a List<int> found in it at run time is still cloned.
        if (k == Kind.Shared && (ft.IsSealed || ft.IsValueType)) return FieldMode.Assign;
        return FieldMode.Clone;
    }

    /// <summary>
    /// Contains a failure to the innermost field. If a value nested in a plain class fails, only
    /// that nested field is lost and the rest of the class is still copied; a failure inside a
    /// collection's own cloner surfaces at the field holding the collection.
    /// </summary>
    private static void CopyField(FieldPlan p, object src, object dst, CopyContext ctx)
    {
        try { CopyFieldCore(p, src, dst, ctx); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // one value that cannot be copied leaves that field as the copy's constructor set it
            var inner = e is TargetInvocationException { InnerException: { } ie } ? ie : e;
            EngineLog.Error($"Instantiate could not copy {p.Field.DeclaringType?.Name}.{p.Field.Name}: {inner.GetType().Name}: {inner.Message}");
        }
    }

    private static void CopyFieldCore(FieldPlan p, object src, object dst, CopyContext ctx)
    {
        switch (p.Mode)
        {
            case FieldMode.Assign:
                // When dst is a boxed struct, SetValue writes into that box, which is how
                // CloneFields can fill structs through the same path.
                p.Field.SetValue(dst, p.Field.GetValue(src));
                break;
            case FieldMode.Null:
                // Written explicitly because the copy's constructor may have put a delegate of its
                // own here.
                p.Field.SetValue(dst, null);
                break;
            case FieldMode.Clone:
                var r = ctx.Clone(p.Field.GetValue(src), out var outcome);
                // A null source value also arrives as Outcome.Value, so it overwrites a default
                // set by the constructor. Outcome.Null means a delegate turned up in a field not
                // declared as one.
                if (outcome == Outcome.Value) p.Field.SetValue(dst, r);
                else if (outcome == Outcome.Null) p.Field.SetValue(dst, null);
                break; // Outcome.Keep: the copy keeps its constructor's value
        }
    }

    // ------------------------------------------------------------------ kinds of values

    private enum Kind { Shared, Delegate, NotCopied, EngineRef, PureStruct, Struct, Array, List, Dictionary, Set, Sequence, PlainClass }

    private static readonly ConcurrentDictionary<Type, Kind> Kinds = new();
    private static readonly ConcurrentDictionary<Type, bool> Purity = new();

    /// <summary>Engine types that are shared by reference: assets, the world and its scenes.</summary>
    private static readonly HashSet<Type> SharedEngineTypes = new()
    {
        typeof(Engine.Rendering.Texture2D), typeof(Engine.Rendering.Text.Font), typeof(Scene), typeof(World), typeof(CoroutineScheduler),
    };

    private static Kind KindOf(Type t) => Kinds.GetOrAdd(t, ComputeKind);

    /// <summary>
    /// Classifies a type by the first test that matches, so the order carries meaning. Engine
    /// objects come before the attributes and are therefore remapped even if marked, and arrays and
    /// the known collections come before the namespace test, which would otherwise make int[] or
    /// List&lt;T&gt; shared.
    /// </summary>
    private static Kind ComputeKind(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t.IsPointer || t == typeof(string) || t == typeof(decimal)) return Kind.Shared;
        if (typeof(Delegate).IsAssignableFrom(t)) return Kind.Delegate;
        if (typeof(EngineObject).IsAssignableFrom(t)) return Kind.EngineRef;
        if (HasAttribute<NotCopiedAttribute>(t) || IsStepFunction(t) || typeof(YieldInstruction).IsAssignableFrom(t)) return Kind.NotCopied;
        if (HasAttribute<ShareOnCopyAttribute>(t) || SharedEngineTypes.Contains(t) || typeof(MemberInfo).IsAssignableFrom(t)) return Kind.Shared;
        // Value types are settled before the namespace test, so a framework struct such as
        // KeyValuePair with a list inside is copied field by field instead of sharing that list.
        if (t.IsValueType) return IsPure(t) ? Kind.PureStruct : Kind.Struct;
        if (t.IsArray) return Kind.Array;
        if (t.IsGenericType)
        {
            // Compares exact definitions. A game class derived from List<T> does not match and, if
            // no later test claims it, is copied as a plain class including the list's private
            // fields.
            var d = t.GetGenericTypeDefinition();
            if (d == typeof(List<>)) return Kind.List;
            if (d == typeof(Dictionary<,>) || d == typeof(SortedDictionary<,>) || d == typeof(SortedList<,>)) return Kind.Dictionary;
            if (d == typeof(HashSet<>) || d == typeof(SortedSet<>)) return Kind.Set;
            if (d == typeof(Queue<>) || d == typeof(Stack<>) || d == typeof(LinkedList<>)) return Kind.Sequence;
        }
        // A type without a namespace becomes the empty string and so passes on as the game's own
        // code.
        var ns = t.Namespace ?? "";
        if (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal) || ns.StartsWith("Microsoft", StringComparison.Ordinal))
            return Kind.Shared; // framework objects (comparers, clients, tasks, builders ...) are not settings
        if (typeof(IDisposable).IsAssignableFrom(t)) return Kind.Shared; // owners of resources
        if (t.IsAbstract || t.IsInterface) return Kind.Shared; // only ever a declared type; values have concrete types
        return Kind.PlainClass;
    }

    /// <summary>
    /// Attribute inheritance follows base classes but not interfaces, so marks on implemented
    /// interfaces are looked up separately.
    /// </summary>
    private static bool HasAttribute<TAttr>(Type t) where TAttr : Attribute =>
        t.IsDefined(typeof(TAttr), true) || t.GetInterfaces().Any(i => i.IsDefined(typeof(TAttr), false));

    /// <summary>Running step functions (iterator objects) and their handles.</summary>
    private static bool IsStepFunction(Type t) =>
        typeof(Coroutine).IsAssignableFrom(t) ||
        typeof(IEnumerator).IsAssignableFrom(t) && (!typeof(IEnumerable).IsAssignableFrom(t) || t.IsDefined(typeof(CompilerGeneratedAttribute), false));

    /// <summary>A type whose values can be copied by plain assignment: no references to remap or clone inside.</summary>
    private static bool IsPure(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t.IsPointer || t == typeof(string) || t == typeof(decimal) || t == typeof(IntPtr) || t == typeof(UIntPtr)) return true;
        // A reference type is pure only if sealed and shared; an unsealed one might hold a
        // subclass that needs cloning. Engine objects are never pure, since their references may
        // need redirecting.
        if (!t.IsValueType) return t.IsSealed && !typeof(Delegate).IsAssignableFrom(t) && KindOf(t) == Kind.Shared;
        if (Nullable.GetUnderlyingType(t) is { } u) return IsPure(u);
        if (Purity.TryGetValue(t, out var known)) return known;
        Purity[t] = true; // a struct cannot hold itself; guards generic recursion
        // A struct of floats is pure; one with a List<int> field is not, because that list must be
        // cloned.
        var pure = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).All(f => IsPure(f.FieldType));
        Purity[t] = pure;
        return pure;
    }

    /// <summary>
    /// Tells the caller what to do with Clone's result: store it (it may be null), clear the
    /// target, or leave the target alone.
    /// </summary>
    private enum Outcome { Value, Null, Keep }

    // ------------------------------------------------------------------ collections

    private delegate object Cloner(object src, CopyContext ctx);

    private static readonly ConcurrentDictionary<Type, Cloner> Cloners = new();

    /// <summary>A compiled cloner for a collection type (no reflection per element).</summary>
    private static Cloner ClonerOf(Type t) => Cloners.GetOrAdd(t, type =>
    {
        // Handles the definitions that ComputeKind reports as List, Dictionary, Set or Sequence. A
        // collection type added there needs a cloner here too, or copying it throws.
        var d = type.GetGenericTypeDefinition();
        var name = d == typeof(List<>) ? nameof(CloneList)
            : d == typeof(Dictionary<,>) ? nameof(CloneDictionary)
            : d == typeof(SortedDictionary<,>) ? nameof(CloneSortedDictionary)
            : d == typeof(SortedList<,>) ? nameof(CloneSortedList)
            : d == typeof(HashSet<>) ? nameof(CloneHashSet)
            : d == typeof(SortedSet<>) ? nameof(CloneSortedSet)
            : d == typeof(Queue<>) ? nameof(CloneQueue)
            : d == typeof(Stack<>) ? nameof(CloneStack)
            : d == typeof(LinkedList<>) ? nameof(CloneLinkedList)
            : throw new InvalidOperationException($"no cloner for {type}");
        // Each cloner takes the same type parameters in the same order as its collection, so the
        // arguments can be passed straight through.
        var m = typeof(Instantiator).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(type.GetGenericArguments());
        return m.CreateDelegate<Cloner>();
    });

    /// <summary>
    /// Holds the purity answer per element type, computed on first use and then read as a plain
    /// static field.
    /// </summary>
    private static class Pure<T>
    {
        public static readonly bool Value = IsPure(typeof(T));
    }

    /// <summary>Adds the clones of the items; delegates and step functions are left out.</summary>
    private static void Fill<T>(IEnumerable<T> items, CopyContext ctx, Action<T> add)
    {
        foreach (var v in items)
        {
            var c = ctx.Clone(v, out var o);
            // Null items count as values and are added. Left-out items close up the gap: a list of
            // a value, a delegate and another value becomes a list of two.
            if (o == Outcome.Value) add((T)c!);
        }
    }

    private static object CloneList<T>(object src, CopyContext ctx)
    {
        var s = (List<T>)src;
        // Pure items need no visit, so the list is copied in bulk.
        if (Pure<T>.Value) return ctx.Objects[src] = new List<T>(s);
        var d = new List<T>(s.Count);
        // Recorded before filling, so an item that refers back to this list gets the new list
        // instead of starting an endless clone. The other cloners keep the same order.
        ctx.Objects[src] = d;
        // Cloning an item may run its constructor; walking an array means a change to the source
        // list during that cannot break the enumeration.
        Fill(s.ToArray(), ctx, d.Add);
        return d;
    }

    /// <summary>
    /// Clones keys as well as values, so a dictionary keyed by objects in the tree ends up keyed by
    /// their copies. A pair is dropped if either side is a delegate or not copied; a null value is
    /// kept.
    /// </summary>
    private static void FillPairs<TK, TV>(IEnumerable<KeyValuePair<TK, TV>> items, CopyContext ctx, Action<TK, TV> set)
    {
        foreach (var (k, v) in items.ToArray())
        {
            var ck = ctx.Clone(k, out var ko);
            if (ko != Outcome.Value || ck is null) continue;
            var cv = ctx.Clone(v, out var vo);
            if (vo != Outcome.Value) continue;
            set((TK)ck, (TV)cv!);
        }
    }

    private static object CloneDictionary<TK, TV>(object src, CopyContext ctx) where TK : notnull
    {
        var s = (Dictionary<TK, TV>)src;
        // The comparer is passed on by reference, so a case-insensitive dictionary stays
        // case-insensitive.
        if (Pure<TK>.Value && Pure<TV>.Value) return ctx.Objects[src] = new Dictionary<TK, TV>(s, s.Comparer);
        var d = new Dictionary<TK, TV>(s.Count, s.Comparer);
        ctx.Objects[src] = d;
        // Assigning through the indexer means two keys whose clones compare equal do not throw:
        // the later pair wins.
        FillPairs<TK, TV>(s, ctx, (k, v) => d[k] = v);
        return d;
    }

    private static object CloneSortedDictionary<TK, TV>(object src, CopyContext ctx) where TK : notnull
    {
        var s = (SortedDictionary<TK, TV>)src;
        // Reusing the comparer keeps the sort rule; entries are placed afresh by comparing the
        // cloned keys.
        var d = new SortedDictionary<TK, TV>(s.Comparer);
        ctx.Objects[src] = d;
        FillPairs<TK, TV>(s, ctx, (k, v) => d[k] = v);
        return d;
    }

    private static object CloneSortedList<TK, TV>(object src, CopyContext ctx) where TK : notnull
    {
        var s = (SortedList<TK, TV>)src;
        var d = new SortedList<TK, TV>(s.Count, s.Comparer);
        ctx.Objects[src] = d;
        FillPairs<TK, TV>(s, ctx, (k, v) => d[k] = v);
        return d;
    }

    private static object CloneHashSet<T>(object src, CopyContext ctx)
    {
        var s = (HashSet<T>)src;
        var d = new HashSet<T>(s.Comparer);
        ctx.Objects[src] = d;
        // Items are added anew instead of copying the table, so a set of tree objects is hashed on
        // the copies.
        Fill(s.ToArray(), ctx, v => { if (v is not null) d.Add(v); });
        return d;
    }

    private static object CloneSortedSet<T>(object src, CopyContext ctx)
    {
        var s = (SortedSet<T>)src;
        var d = new SortedSet<T>(s.Comparer);
        ctx.Objects[src] = d;
        Fill(s.ToArray(), ctx, v => d.Add(v));
        return d;
    }

    private static object CloneQueue<T>(object src, CopyContext ctx)
    {
        var s = (Queue<T>)src;
        var d = new Queue<T>(s.Count);
        ctx.Objects[src] = d;
        // The array lists the front of the queue first, so enqueueing in that order keeps it.
        Fill(s.ToArray(), ctx, d.Enqueue);
        return d;
    }

    private static object CloneStack<T>(object src, CopyContext ctx)
    {
        var s = (Stack<T>)src;
        var d = new Stack<T>(s.Count);
        ctx.Objects[src] = d;
        // After pushing 1, 2, 3 the stack lists 3, 2, 1; reversing gives 1, 2, 3, and pushing
        // those leaves 3 on top again.
        Fill(s.Reverse().ToArray(), ctx, d.Push); // a stack lists its top first
        return d;
    }

    private static object CloneLinkedList<T>(object src, CopyContext ctx)
    {
        var s = (LinkedList<T>)src;
        var d = new LinkedList<T>();
        ctx.Objects[src] = d;
        Fill(s.ToArray(), ctx, v => d.AddLast(v));
        return d;
    }

    /// <summary>The state of one copy: originals to copies, for objects in the tree and for cloned values.</summary>
    private sealed class CopyContext
    {
        /// <summary>
        /// Compares by reference, so two equal records stay two copies, while one instance reached
        /// by two fields becomes one shared copy.
        /// </summary>
        public readonly Dictionary<object, object> Objects = new(ReferenceEqualityComparer.Instance);

        /// <summary>
        /// Turns one value into what the copy should hold, judging by its runtime type. It recurses
        /// through fields and elements, and the map is what ends cycles.
        /// </summary>
        public object? Clone(object? value, out Outcome outcome)
        {
            outcome = Outcome.Value;
            if (value is null) return null;
            var t = value.GetType();
            switch (KindOf(t))
            {
                case Kind.Shared:
                case Kind.PureStruct:
                    return value;
                case Kind.Delegate:
                    outcome = Outcome.Null;
                    return null;
                case Kind.NotCopied:
                    outcome = Outcome.Keep;
                    return null;
                case Kind.EngineRef:
                    // No entry means the object lies outside the copied tree, so the original
                    // reference is kept.
                    return Objects.TryGetValue(value, out var mapped) ? mapped : value;
                case Kind.Struct:
                    // Structs are not put in the map, as a boxed value has no identity to
                    // preserve. No constructor runs, so fields that are skipped stay at zero or
                    // null in the copy.
                    return CloneFields(value, RuntimeHelpers.GetUninitializedObject(t));
            }
            if (Objects.TryGetValue(value, out var done)) return done;
            switch (KindOf(t))
            {
                case Kind.Array: return CloneArray((Array)value);
                case Kind.List:
                case Kind.Dictionary:
                case Kind.Set:
                case Kind.Sequence: return ClonerOf(t)(value, this);
                default: return ClonePlain(value, t);
            }
        }

        private object CloneFields(object src, object dst)
        {
            foreach (var f in PlanOf(src.GetType()).Fields) CopyField(f, src, dst, this);
            return dst;
        }

        private object ClonePlain(object src, Type t)
        {
            // Running the constructor gives skipped fields their usual starting values. A type
            // without a parameterless one, such as a record with only positional parameters,
            // starts zeroed and its field initializers do not run.
            var dst = PlanOf(t).HasDefaultConstructor ? Activator.CreateInstance(t, nonPublic: true)! : RuntimeHelpers.GetUninitializedObject(t);
            // Must come before the fields: if A points to B and B back to A, cloning B finds A's
            // copy here and stops.
            Objects[src] = dst;
            return CloneFields(src, dst);
        }

        private Array CloneArray(Array src)
        {
            var elem = src.GetType().GetElementType()!;
            if (IsPure(elem))
            {
                // A shallow copy is enough for pure elements and keeps the rank and bounds.
                var flat = (Array)src.Clone();
                Objects[src] = flat;
                return flat;
            }
            var lengths = new int[src.Rank];
            var lower = new int[src.Rank];
            for (var d = 0; d < src.Rank; d++) { lengths[d] = src.GetLength(d); lower[d] = src.GetLowerBound(d); }
            // Created with the source's lower bounds as well as its lengths, so indexes mean the
            // same in both arrays.
            var dst = Array.CreateInstance(elem, lengths, lower);
            Objects[src] = dst;
            if (src.Rank == 1)
            {
                var lo = lower[0];
                // An element that cannot be carried over is stored as null, so unlike in a list
                // the later elements keep their positions.
                for (var i = 0; i < lengths[0]; i++) dst.SetValue(Element(src.GetValue(lo + i)), lo + i);
                return dst;
            }
            // A separate array, because the lower bounds are read again each time a dimension
            // wraps.
            var index = (int[])lower.Clone();
            for (var n = 0; n < src.Length; n++)
            {
                dst.SetValue(Element(src.GetValue(index)), index);
                // Advances the index like an odometer, last dimension fastest. In a 2 by 3 array
                // from zero, (0,2) steps to 3, which is out of range, so it resets to 0 and
                // carries, giving (1,0).
                for (var d = src.Rank - 1; d >= 0; d--)
                {
                    if (++index[d] < lower[d] + lengths[d]) break;
                    index[d] = lower[d];
                }
            }
            return dst;
        }

        /// <summary>An element of an array: delegates and step functions leave an empty slot.</summary>
        private object? Element(object? v) => Clone(v, out var o) is var r && o == Outcome.Value ? r : null;
    }
}
