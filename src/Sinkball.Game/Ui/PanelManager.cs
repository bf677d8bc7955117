using Sinkball.Engine.Scenes;
using Sinkball.Game.Core;

namespace Sinkball.Game.Ui;

/// <summary>Opens and closes whole interface panels by name, one instance per name, on the canvas of a layer.</summary>
public sealed class PanelManager : MonoSingleton<PanelManager>
{
    public const string PANEL_FOLDER = "Prefabs/UI/";

    /// <summary>The canvas of each layer; the index is the layer number.</summary>
    public SceneObject[] m_canvasList = Array.Empty<SceneObject>();

    private readonly Dictionary<string, SceneObject> m_allPanels = new(StringComparer.Ordinal);
    private readonly Dictionary<int, List<SceneObject>> m_panelByLayerDic = new();

    public T? CreatePanel<T>(string panelName, int layer)
        where T : Component
    {
        if (layer < 0 || layer >= m_canvasList.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, $"no canvas for layer {layer} (there are {m_canvasList.Length})");
        }

        var panel = GetPanelObject(panelName, m_canvasList[layer]);
        if (!m_panelByLayerDic.TryGetValue(layer, out var list))
        {
            list = new List<SceneObject>();
            m_panelByLayerDic[layer] = list;
        }

        list.Add(panel);
        return panel.GetComponent<T>();
    }

    public T? CreatChildPanel<T>(string panelName, SceneObject parent)
        where T : Component => GetPanelObject(panelName, parent).GetComponent<T>();

    public SceneObject GetPanelObject(string panelName, SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        if (m_allPanels.TryGetValue(panelName, out var open))
        {
            open.SetActive(true);
            open.Transform.SetAsLastSibling();
            return open;
        }

        var panel = Scene.Instantiate(PANEL_FOLDER + panelName, parent.Transform);
        panel.Name = panelName;
        m_allPanels[panelName] = panel;
        return panel;
    }

    public void DestroyPanel(string panelName)
    {
        if (IsOpenPanel(panelName))
        {
            DestroyPanel(m_allPanels[panelName]);
        }
    }

    public void DestroyPanel(SceneObject panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        ForgetPanel(panel);
        foreach (var (_, list) in m_panelByLayerDic)
        {
            int index = list.FindIndex(p => p.Name == panel.Name);
            if (index >= 0)
            {
                list.Remove(panel);
                break;
            }
        }

        panel.Destroy();
        Scene.Resources.UnloadUnusedAssets();
    }

    public void DestroyChildPanel(SceneObject panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        ForgetPanel(panel);
    }

    public bool IsOpenPanel(string panelName) => m_allPanels.ContainsKey(panelName);

    /// <summary>True while a panel opened here is on screen: it lies over the board, which then takes no taps.</summary>
    public bool IsAnyPanelShowing()
    {
        foreach (var (_, panel) in m_allPanels)
        {
            if (!panel.IsDestroyed && !panel.IsDestroyPending && panel.ActiveInHierarchy)
            {
                return true;
            }
        }

        return false;
    }

    public T? LoadResource<T>(string resourcePath, SceneObject parent)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(parent);
        var obj = Scene.Instantiate("Prefabs/" + resourcePath, parent.Transform);
        obj.Name = typeof(T).Name;
        return obj.GetComponent<T>();
    }

    /// <summary>The panels opened on a layer, in the order they were asked for.</summary>
    public IReadOnlyList<SceneObject> PanelsOnLayer(int layer) =>
        m_panelByLayerDic.TryGetValue(layer, out var list) ? list : Array.Empty<SceneObject>();

    /// <summary>
    /// Closes the panel drawn on top (highest layer, last opened) that is showing, through its
    /// close button when it has one; false when no panel is showing.
    /// </summary>
    public bool CloseTopPanel()
    {
        for (int layer = m_canvasList.Length - 1; layer >= 0; layer--)
        {
            if (!m_panelByLayerDic.TryGetValue(layer, out var list))
            {
                continue;
            }

            for (int i = list.Count - 1; i >= 0; i--)
            {
                var panel = list[i];
                if (!panel.IsDestroyed && !panel.IsDestroyPending && panel.ActiveInHierarchy)
                {
                    // A panel with a close button of its own is closed by pressing it, so it closes as a tap would (or not, while it is busy).
                    var escape = panel.GetComponentInChildren<EscapeButton>();
                    var button = escape?.GetComponent<Engine.Ui.Button>();
                    if (button != null)
                    {
                        button.Press();
                        return true;
                    }

                    DestroyPanel(panel);
                    return true;
                }
            }
        }

        return false;
    }

    private void ForgetPanel(SceneObject panel)
    {
        if (m_allPanels.ContainsValue(panel))
        {
            m_allPanels.Remove(panel.Name);
        }
    }
}
