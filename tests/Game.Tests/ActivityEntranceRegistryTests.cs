/*
 * Runs named scenarios against a real DynamicMapManager and compares a short text of what was seen
 * with the expected text of the theory row. The constructor builds a map root carrying the
 * registry and hands it to the static MapManager. A scenario places CountingEntrance objects below
 * that root, then calls show, hide and refresh through MapManager, or the registry directly for
 * teardown. The counters on the entrances and the logged errors are the evidence. Entrances have
 * to stand in place before the call that is meant to find them.
 */
using Engine.Runtime;

namespace Game.Tests;

/// <summary>An entrance that counts what the registry asks of it and answers its set-up with a chosen result.</summary>
public sealed class CountingEntrance : BaseDynamicMap
{
    public bool result = true;
    /// <summary>
    /// Plain call counters that nothing resets, so a scenario that needs a value from midway has to
    /// copy it, as the taken-down one does with refreshes.
    /// </summary>
    [NotCopied] public int inits, destroys, refreshes;

    public override bool Init()
    {
        inits++;
        return result;
    }

    public override void Destroy() => destroys++;

    public override void Refresh() => refreshes++;
}

/// <summary>
/// The map's registry of activity entrances, driven through the map manager as the activities drive it: set-up once
/// per success, a taken-down entrance set up again, duplicates and untyped entrances logged, the registry found again
/// after the map's teardown.
/// </summary>
public class ActivityEntranceRegistryTests : SaveTest
{
    private readonly MapViewRoot _root;
    private readonly DynamicMapManager _registry;

    /// <summary>
    /// xUnit makes a new instance for each theory row, so a row starts with its own root and
    /// registry. MapManager.viewRoot is static and has to be pointed at the new root before a
    /// scenario calls the manager.
    /// </summary>
    public ActivityEntranceRegistryTests()
    {
        _root = new GameObject("MapRoot").AddComponent<MapViewRoot>();
        _registry = _root.gameObject.AddComponent<DynamicMapManager>();
        _root.dynamicMapManager = _registry;
        MapManager.viewRoot = _root;
    }

    /// <summary>
    /// Type and result are assigned only after AddComponent has returned, so the registry has to
    /// read them later, at the first manager call.
    /// </summary>
    private CountingEntrance Entrance(string name, ActivityId type, bool result = true)
    {
        var go = new GameObject(name);
        go.transform.SetParent(_root.transform, false);
        var e = go.AddComponent<CountingEntrance>();
        e._ActivityTypeId = type;
        e.result = result;
        return e;
    }

    private string Scenario(string name)
    {
        switch (name)
        {
            case "shown twice after a success":
            {
                var e = Entrance("Stall", ActivityId.Theme);
                MapManager.ShowActivityEntryByActivityType(ActivityId.Theme);
                MapManager.ShowActivityEntryByActivityType(ActivityId.Theme);
                return $"inits {e.inits}";
            }
            case "shown twice after a failure":
            {
                // Init answers false, so the entrance does not count as set up and the second show
                // asks it again: two inits, still not set up.
                var e = Entrance("Stall", ActivityId.Theme, result: false);
                MapManager.ShowActivityEntryByActivityType(ActivityId.Theme);
                MapManager.ShowActivityEntryByActivityType(ActivityId.Theme);
                return $"inits {e.inits}, set up {MapManager.DynamicMapIsInit(ActivityId.Theme)}";
            }
            case "never set up":
            {
                Entrance("Stall", ActivityId.Trade);
                // A refresh does not set an entrance up. Its type is nevertheless listed by the
                // time Types is read, so being known to the registry and being set up are separate
                // states.
                MapManager.RefreshActivityEntryByActivityType(ActivityId.Trade);
                return $"set up {_registry.DynamicMapisInit(ActivityId.Trade)}, types {string.Join(",", _registry.Types)}";
            }
            case "two of one type":
            {
                // Creation order matters here: the later entrance takes the type, giving 0 and 1
                // inits, and the log names the earlier one first.
                var first = Entrance("ThemeA", ActivityId.Theme);
                var second = Entrance("ThemeB", ActivityId.Theme);
                MapManager.ShowActivityEntryByActivityType(ActivityId.Theme);
                var logged = Errors.Any(l => l.Contains(" ActivityTypeID 重复  请检查: ThemeA , ThemeB", StringComparison.Ordinal));
                return $"first {first.inits}, second {second.inits}, logged {logged}";
            }
            case "an untyped entrance":
            {
                var e = Entrance("Nameless", ActivityId.Null);
                // The missing type is logged but does not exclude the entrance: it is kept under
                // Null and set up once like the others.
                MapManager.ShowActivityEntryByActivityType(ActivityId.Null);
                var logged = Errors.Any(l => l.Contains("ActivityTypeID == Null,请设置ActivityTypeID :Nameless", StringComparison.Ordinal));
                return $"inits {e.inits}, logged {logged}";
            }
            case "a type without an entrance":
            {
                // The Theme entrance keeps the map from being empty, so both messages come from
                // Ball having no match rather than from there being no entrances.
                Entrance("Stall", ActivityId.Theme);
                MapManager.ShowActivityEntryByActivityType(ActivityId.Ball);
                _registry.DestroyActivityType(ActivityId.Ball);
                return string.Join("|", Errors.Where(l => l.Contains("don't Match", StringComparison.Ordinal)));
            }
            case "found again after the teardown":
            {
                var old = Entrance("Stall", ActivityId.Theme);
                MapManager.ShowActivityEntryByActivityType(ActivityId.Theme);
                _registry.DestroyAllActivityType();
                // The old object has to be gone before the next show, otherwise two Theme
                // entrances would stand below the root. The new one is reached only because the
                // teardown makes the registry search again.
                EngineObject.DestroyImmediate(old.gameObject);
                var fresh = Entrance("NewStall", ActivityId.Theme);
                MapManager.ShowActivityEntryByActivityType(ActivityId.Theme);
                return $"old {old.inits}/{old.destroys}, new {fresh.inits}";
            }
            case "taken down and shown again":
            {
                var e = Entrance("Stall", ActivityId.Theme);
                MapManager.ShowActivityEntryByActivityType(ActivityId.Theme);
                MapManager.HideActivityEntryByActivityType(ActivityId.Theme);
                MapManager.RefreshActivityEntryByActivityType(ActivityId.Theme);
                // Read before the second show: the refresh sent while the entrance was down must
                // not have reached it, so this stays 0 and the later refresh brings the count to
                // 1.
                var refreshedWhileDown = e.refreshes;
                MapManager.ShowActivityEntryByActivityType(ActivityId.Theme);
                MapManager.RefreshActivityEntryByActivityType(ActivityId.Theme);
                return $"inits {e.inits}, refreshes {refreshedWhileDown} then {e.refreshes}";
            }
            default: throw new ArgumentException(name);
        }
    }

    [Theory]
    [InlineData("shown twice after a success", "inits 1")]
    [InlineData("shown twice after a failure", "inits 2, set up False")]
    [InlineData("never set up", "set up False, types Trade")]
    [InlineData("two of one type", "first 0, second 1, logged True")]
    [InlineData("an untyped entrance", "inits 1, logged True")]
    [InlineData("a type without an entrance", " Init : ActivityID :Ball don't Match | Destroy : ActivityID :Ball don't Match ")]
    [InlineData("found again after the teardown", "old 1/1, new 1")]
    [InlineData("taken down and shown again", "inits 2, refreshes 0 then 1")]
    public void The_registry_sets_up_takes_down_and_finds_entrances_by_type(string scenario, string seen)
        => Assert.Equal(seen, Scenario(scenario));
}
