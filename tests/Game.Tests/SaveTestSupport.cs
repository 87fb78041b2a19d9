/*
 * Gives save tests short names for the StorageManager singleton and its typed records, and
 * collects fired events as text. Each accessor asks the manager again on every read, so a test
 * that calls Init or Refresh sees whatever record the manager holds afterwards. Call Listen before
 * the action under test, because earlier firings are not recorded.
 */
using Engine.Platform;
using Engine.Runtime;
using EventUtil;
using Framework.Storage;

namespace Game.Tests;

/// <summary>A game test with the save at hand and a recorder of the events it fires.</summary>
public abstract class SaveTest : CoreTest
{
    protected readonly List<string> Events = new();

    protected static StorageManager Save => StorageManager.Instance;
    protected static StorageAccountInfo Account => Save.GetStorage<StorageAccountInfo>();
    protected static StorageUserInfo User => Save.GetStorage<StorageUserInfo>();
    protected static StorageActivityInfo Activity => Save.GetStorage<StorageActivityInfo>();
    protected static StorageTaskInfo Task => Save.GetStorage<StorageTaskInfo>();
    protected static StorageRoomAwardInfo RoomAward => Save.GetStorage<StorageRoomAwardInfo>();
    protected static StorageChapterAwardInfo ChapterAward => Save.GetStorage<StorageChapterAwardInfo>();

    /// <summary>
    /// Null stands for an absent key, so a test can tell it from whatever text GetString returns
    /// for one.
    /// </summary>
    protected static string? Stored => PlayerPrefs.HasKey(StorageManager.storageKey) ? PlayerPrefs.GetString(StorageManager.storageKey) : null;

    /// <summary>
    /// A filtered copy of the request log at the moment of the read: a list kept in a variable does
    /// not grow when a later upload is sent.
    /// </summary>
    protected static IReadOnlyList<HttpRequestRecord> Uploads =>
        HttpRequestTool.Instance.Sent.Where(r => r.Name == "QSyncPlayData").ToList();

    protected static void LoggedIn() => LoginManager.Instance.loginStatus = LoginStatus.LOGINSUCESS;

    /// <summary>Records every firing of the event as "name(args)".</summary>
    protected void Listen(string name) => EventDispatcher.AddEventListener(name, () => Events.Add(name + "()"));
    /// <summary>
    /// An event X fired with 3 is recorded as "X(3)"; a null argument leaves the parentheses empty.
    /// </summary>
    protected void Listen<T>(string name) => EventDispatcher.AddEventListener<T>(name, a => Events.Add($"{name}({a})"));
    protected void Listen<T, U>(string name) => EventDispatcher.AddEventListener<T, U>(name, (a, b) => Events.Add($"{name}({a},{b})"));
    protected void Listen<T, U, V>(string name) => EventDispatcher.AddEventListener<T, U, V>(name, (a, b, c) => Events.Add($"{name}({a},{b},{c})"));

    protected IEnumerable<string> Warnings => Lines(LogType.Warning);
    protected IEnumerable<string> Errors => Lines(LogType.Error);
}
