using System.Collections;
using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using Framework.Asset;

/// <summary>The empty base of the map's view components.</summary>
public class MapView : MonoBehaviour { }

/// <summary>
/// The root of the map view, made from "Maps/MapRoot/MapRoot" on the first entry into the map. The map has no
/// rooms: it shows its home ground, a garden with the house under a sky, drawn below every panel; with
/// no rooms to load, the view reports itself loaded one frame after it was asked to load.)
/// </summary>
public class MapViewRoot : MapView
{
    /// <summary>Called once when the last room is ready.</summary>
    public static Action? OnAllRoomLoadedCallback;

    static MapViewRoot()
    {
        ResetRegistry.Register("MapViewRoot", () => OnAllRoomLoadedCallback = null, 10);
    }

    /// <summary>The drawn view (the part the map switches off when it is left).</summary>
    public GameObject? m_View;

    /// <summary>The canvas the ground is drawn on, below the panels.</summary>
    public Canvas? m_Canvas;

    /// <summary>The pictures of the ground and the art each one shows (loaded when the view is set up).</summary>
    public List<Image> m_Pictures = new();
    public List<string> m_PicturePaths = new();

    private readonly List<Sprite> _lent = new();
    private bool _inited;

    /// <summary>Sets the view up: the canvas follows the UI camera and the ground takes its pictures.</summary>
    public void Init()
    {
        if (m_Canvas != null) m_Canvas.worldCamera = UIManager.Instance?.UICamera;
        if (_inited) return;
        _inited = true;
        for (var i = 0; i < m_Pictures.Count && i < m_PicturePaths.Count; i++)
        {
            var image = m_Pictures[i];
            if (image == null) continue;
            var sprite = Res.Exists(m_PicturePaths[i]) ? Res.LoadResource<Sprite>(m_PicturePaths[i]) : null;
            if (sprite == null)
            {
                DebugUtil.LogError("MapViewRoot: the picture {0} is missing", m_PicturePaths[i]);
                image.enabled = false;
                continue;
            }
            _lent.Add(sprite);
            image.sprite = sprite;
        }
    }

    /// <summary>Loads the rooms; <see cref="OnAllRoomLoadedCallback"/> runs when the last one is ready.</summary>
    public void LoadAllRoom() => StartCoroutine(LoadRooms());

    private IEnumerator LoadRooms()
    {
        yield return null;
        OnAllRoomLoadedCallback?.Invoke();
    }

    /// <summary>A re-entry: the view shows what changed while the player was away.</summary>
    public void switchOldToNew()
    {
        if (m_Canvas != null && m_Canvas.worldCamera == null) m_Canvas.worldCamera = UIManager.Instance?.UICamera;
    }

    /// <summary>Shows or hides the drawn view (the map is left while another scene is on top).</summary>
    public void SetViewActive(bool active)
    {
        if (m_View != null) m_View.SetActive(active);
    }

    /// <summary>Gives the view back: its pictures to the resource cache, its object to the pool.</summary>
    public void Destroy()
    {
        foreach (var s in _lent) Res.Recycle(s);
        _lent.Clear();
        foreach (var image in m_Pictures)
            if (image != null) image.sprite = null;
        _inited = false;
        GameAssets.Recycle(gameObject);
    }
}

/// <summary>Moves a picture slowly across the sky and brings it round again (the ground's clouds).</summary>
public class GroundDrift : MonoBehaviour
{
    public float speed = 8f;
    public float wrapX = 520f;

    protected override void Update()
    {
        if (transform is not RectTransform rt) return;
        var p = rt.anchoredPosition;
        p.X += speed * Time.deltaTime;
        if (p.X > wrapX) p.X = -wrapX;
        rt.anchoredPosition = p;
    }
}
