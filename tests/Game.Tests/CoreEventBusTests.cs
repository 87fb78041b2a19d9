/*
 * Pins down the rules of the string-keyed EventDispatcher, one named case at a time. A case
 * registers listeners under a name, fires it, and compares the order of calls gathered in a shared
 * list, or the exact text of the exception. Together they show that a firing works on the
 * listeners present when it began, that one name holds a single signature at a time, and that
 * refused calls leave the existing listeners in place. TheRouter is read directly to see whether a
 * name is still registered.
 */
using Engine.Runtime;
using EventUtil;

namespace Game.Tests;

public class CoreEventBusTests : CoreTest
{
    /// <summary>
    /// Listeners append here as they run, so the content gives both the number and the order of
    /// calls. xUnit builds a new instance for each case, so it starts empty.
    /// </summary>
    private readonly List<string> _calls = new();

    private void A() => _calls.Add("A");
    private void B() => _calls.Add("B");
    private void OnString(string s) => _calls.Add("s:" + s);
    private void OnInt(int i) => _calls.Add("i:" + i);
    private void OnLevels(int a, int b) => _calls.Add($"lv:{a}->{b}");

    /// <summary>
    /// Each text is both the displayed test name and the switch label in Event_bus, so the two have
    /// to be changed together; a text without a label ends in the default branch and fails.
    /// </summary>
    public static TheoryData<string> Cases => new()
    {
        "firing a name without listeners does nothing",
        "the same listener added twice runs twice, one removal leaves one",
        "a listener removing itself still runs in that firing, not in the next",
        "a listener removing a later one: the later one still runs in that firing",
        "a listener added during a firing is not called in it",
        "a throwing listener is logged and the later ones still run",
        "adding another signature throws with the short type names",
        "removing with another signature throws with the full type names",
        "firing with the wrong arity throws and calls no listener",
        "removing the last listener removes the name",
        "removing from an unknown name does nothing",
        "a null listener is refused when added",
        "a null listener is refused when removed",
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Event_bus(string @case)
    {
        const string E = "E";
        switch (@case)
        {
            case "firing a name without listeners does nothing":
                EventDispatcher.TriggerEvent("Nobody");
                EventDispatcher.TriggerEvent("Nobody", 1, 2);
                // Firing must not register the name as a side effect.
                Assert.False(EventDispatcher.TheRouter.ContainsKey("Nobody"));
                break;

            case "the same listener added twice runs twice, one removal leaves one":
                EventDispatcher.AddEventListener(E, A);
                EventDispatcher.AddEventListener(E, A);
                EventDispatcher.TriggerEvent(E);
                Assert.Equal(new[] { "A", "A" }, _calls);
                // Removal takes away one registration, not every equal one, so the next firing
                // still calls A once.
                EventDispatcher.RemoveEventListener(E, A);
                _calls.Clear();
                EventDispatcher.TriggerEvent(E);
                Assert.Equal(new[] { "A" }, _calls);
                break;

            case "a listener removing itself still runs in that firing, not in the next":
            {
                // Declared before it is assigned because the lambda refers to itself; the removal
                // needs the very delegate that was added.
                Action? self = null;
                self = () => { _calls.Add("self"); EventDispatcher.RemoveEventListener(E, self!); };
                EventDispatcher.AddEventListener(E, self);
                EventDispatcher.AddEventListener(E, B);
                EventDispatcher.TriggerEvent(E);
                EventDispatcher.TriggerEvent(E);
                // The first firing gives self and B, the second only B: removing itself does not
                // make the bus skip the listener that follows.
                Assert.Equal(new[] { "self", "B", "B" }, _calls);
                break;
            }

            case "a listener removing a later one: the later one still runs in that firing":
                // B is removed while the firing is already under way, so it runs once more and is
                // gone from the second firing.
                EventDispatcher.AddEventListener(E, () => { _calls.Add("first"); EventDispatcher.RemoveEventListener(E, B); });
                EventDispatcher.AddEventListener(E, B);
                EventDispatcher.TriggerEvent(E);
                EventDispatcher.TriggerEvent(E);
                Assert.Equal(new[] { "first", "B", "first" }, _calls);
                break;

            case "a listener added during a firing is not called in it":
                // Only one firing is made here: a second would call B, and would also add it once
                // more.
                EventDispatcher.AddEventListener(E, () => { _calls.Add("adder"); EventDispatcher.AddEventListener(E, B); });
                EventDispatcher.TriggerEvent(E);
                Assert.Equal(new[] { "adder" }, _calls);
                break;

            case "a throwing listener is logged and the later ones still run":
                // With the debug flag off, the log entry below shows that a listener's exception
                // is written regardless of that flag.
                DebugFlag(false);
                EventDispatcher.AddEventListener<string>(E, _ => throw new InvalidOperationException("listener broke"));
                EventDispatcher.AddEventListener<string>(E, OnString);
                EventDispatcher.TriggerEvent(E, "x"); // the sender does not see the exception
                Assert.Equal(new[] { "s:x" }, _calls);
                var entry = Assert.Single(Logs, l => l.type == LogType.Exception);
                Assert.Contains("listener broke", entry.text);
                // The exception type is looked for in the stack field, while the message is in the
                // text field.
                Assert.Contains("InvalidOperationException", entry.stack);
                break;

            case "adding another signature throws with the short type names":
            {
                EventDispatcher.AddEventListener<string>(E, OnString);
                var ex = Assert.Throws<EventException>(() => EventDispatcher.AddEventListener<int>(E, OnInt));
                // The short name of a generic delegate gives only its number of type arguments, so
                // string and int listeners both read as Action`1 here.
                Assert.Equal("Try to add not correct event E. Current type is Action`1, adding type is Action`1.", ex.Message);
                // The refused add must not have replaced or dropped the string listener.
                EventDispatcher.TriggerEvent(E, "still");
                Assert.Equal(new[] { "s:still" }, _calls);
                break;
            }

            case "removing with another signature throws with the full type names":
            {
                EventDispatcher.AddEventListener<string>(E, OnString);
                var ex = Assert.Throws<EventException>(() => EventDispatcher.RemoveEventListener<int>(E, OnInt));
                // Unlike the message for adding, this one uses full type names, which tell String
                // from Int32.
                Assert.Equal("Remove listener E\" failed, Current type is System.Action`1[System.String], adding type is System.Action`1[System.Int32].", ex.Message);
                EventDispatcher.TriggerEvent(E, "kept");
                Assert.Equal(new[] { "s:kept" }, _calls);
                break;
            }

            case "firing with the wrong arity throws and calls no listener":
            {
                // Two registrations make the check stronger: the mismatch has to be found before
                // the first call, not after some listeners have run.
                EventDispatcher.AddEventListener<int, int>(EventKey.MainLevelChange, OnLevels);
                EventDispatcher.AddEventListener<int, int>(EventKey.MainLevelChange, OnLevels);
                var ex = Assert.Throws<EventException>(() => EventDispatcher.TriggerEvent(EventKey.MainLevelChange, 5));
                Assert.Equal("TriggerEvent MainLevelChange error: types of parameters are not match.", ex.Message);
                Assert.Empty(_calls);
                // The same name still works with two arguments, so the failed firing has not
                // damaged the registration.
                EventDispatcher.TriggerEvent(EventKey.MainLevelChange, 4, 5);
                Assert.Equal(new[] { "lv:4->5", "lv:4->5" }, _calls);
                break;
            }

            case "removing the last listener removes the name":
                EventDispatcher.AddEventListener(E, A);
                EventDispatcher.AddEventListener(E, B);
                EventDispatcher.RemoveEventListener(E, A);
                // One listener is left, so the name has to stay; it goes only with the last one.
                Assert.True(EventDispatcher.TheRouter.ContainsKey(E));
                EventDispatcher.RemoveEventListener(E, B);
                Assert.False(EventDispatcher.TheRouter.ContainsKey(E));
                // a name that is gone takes a listener of any signature again
                EventDispatcher.AddEventListener<int>(E, OnInt);
                EventDispatcher.TriggerEvent(E, 3);
                Assert.Equal(new[] { "i:3" }, _calls);
                break;

            case "removing from an unknown name does nothing":
                EventDispatcher.RemoveEventListener(E, A);
                // Both forms are tried, with and without an argument; neither may throw or create
                // the name.
                EventDispatcher.RemoveEventListener<int>(E, OnInt);
                Assert.False(EventDispatcher.TheRouter.ContainsKey(E));
                break;

            case "a null listener is refused when added":
            {
                // The cast picks the overload without arguments, as a bare null would not say
                // which delegate type is meant. The name must not be left behind with an empty
                // entry.
                var ex = Assert.Throws<EventException>(() => EventDispatcher.AddEventListener(E, (Action)null!));
                Assert.Equal("Try to add a null listener to event E.", ex.Message);
                Assert.False(EventDispatcher.TheRouter.ContainsKey(E));
                EventDispatcher.AddEventListener(E, A);
                // The refusal is repeated with a listener present, since combining a delegate with
                // null would otherwise succeed silently and leave A as it was.
                Assert.Throws<EventException>(() => EventDispatcher.AddEventListener(E, (Action)null!));
                EventDispatcher.TriggerEvent(E);
                Assert.Equal(new[] { "A" }, _calls);
                break;
            }

            case "a null listener is refused when removed":
            {
                EventDispatcher.AddEventListener<int>(E, OnInt);
                // The type argument is written out because null gives the compiler nothing to
                // infer it from.
                var ex = Assert.Throws<EventException>(() => EventDispatcher.RemoveEventListener<int>(E, null!));
                Assert.Equal("Try to remove a null listener from event E.", ex.Message);
                EventDispatcher.TriggerEvent(E, 1);
                Assert.Equal(new[] { "i:1" }, _calls);
                break;
            }

            default:
                // Makes a renamed or misspelt case fail instead of passing without having checked
                // anything.
                throw new ArgumentException(@case);
        }
    }
}
