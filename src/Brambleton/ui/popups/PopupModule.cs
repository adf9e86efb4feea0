using System.Globalization;
using Brambleton.Engine;

namespace Tolmar.Modules.PopupModule;

/// <summary>
/// Opens popups from templates on numbered layers under <see cref="PopupRoot"/>. Each layer has a click blocker
/// that catches taps meant for what lies below while a popup is open on it. Instances are made once per template
/// and reused after closing.
/// </summary>
public class PopupModule : Behaviour, IPopupModule
{
    /// <summary>The click blocker placed behind each layer's popups.</summary>
    public Template? LayerBlockerTemplate;

    /// <summary>Parent of all layer objects.</summary>
    public RectTransform? PopupRoot;

    /// <summary>Layers above 1 get their own drawing order.</summary>
    public bool UseCanvasSorting;

    public Dictionary<int, PopupLayer>? Layers = new();

    public List<IPopup>? OpenedPopups = new();

    public Dictionary<Template, List<IPopup>>? InstantiatedPopups = new();

    private int _maxLayer;
    private Canvas? _mainCanvas;

    public event Action<IPopup>? EventPopupOpened;

    public event Action<IPopup>? EventPopupClosed;

    public int CurrentMaxLayer => _maxLayer;

    /// <summary>The popup in front, or null.</summary>
    public IPopup? CurrentPopup { get; private set; }

    private Dictionary<int, PopupLayer> LayerMap => Layers ??= new Dictionary<int, PopupLayer>();

    private List<IPopup> Opened => OpenedPopups ??= new List<IPopup>();

    private Dictionary<Template, List<IPopup>> Instances => InstantiatedPopups ??= new Dictionary<Template, List<IPopup>>();

    public void OnRegister()
    {
        Layers = new Dictionary<int, PopupLayer>();
        OpenedPopups = new List<IPopup>();
        InstantiatedPopups = new Dictionary<Template, List<IPopup>>();
        _mainCanvas = PopupRoot is null ? null : Canvas.Of(PopupRoot);
        _maxLayer = 0;
        if (PopupRoot is null)
        {
            return;
        }

        int number = 0;
        foreach (var layer in PopupRoot.GameObject.GetComponentsInChildren<PopupLayer>(true))
        {
            Layers[number++] = layer;
            if (layer.Blocker is null || layer.Blocker.IsDestroyed)
            {
                layer.Blocker = NewBlocker(layer.RectTransform);
            }

            layer.Blocker.SetActive(false);
        }
    }

    public void OnGameInitialized()
    {
    }

    public void Dispose()
    {
        Layers?.Clear();
        OpenedPopups?.Clear();
        InstantiatedPopups?.Clear();
        Layers = null;
        OpenedPopups = null;
        InstantiatedPopups = null;
    }

    public IPopup OpenPopup(Template? template, IPopupData? data, int? layer) => OpenPopup(template, data, layer, false, true);

    public IPopup OpenPopup(Template? template, IPopupData? data, int? layer, bool closeOthers, bool showClickBlocker)
    {
        if (closeOthers)
        {
            foreach (var open in Opened.ToArray())
            {
                if (layer is null || open.Layer == layer)
                {
                    OnPopupClose(open);
                }
            }
        }

        if (template is null)
        {
            throw new ArgumentNullException(nameof(template), "The popup template is null. Did you forget to assign a reference?");
        }

        if (layer is int given && given > _maxLayer)
        {
            _maxLayer = given;
        }

        // An absent layer means "on top of what is open", for a reused instance as for a new one; a reused
        // instance without a layer would otherwise leave its layer's blocker up after it closed.
        int target = layer ?? HighestOpenLayer();

        if (Instances.TryGetValue(template, out var instances))
        {
            foreach (var instance in instances)
            {
                var go = instance.GameObject;
                if (!go.IsAlive() || go.ActiveSelf)
                {
                    continue;
                }

                ShowBlocker(target, showClickBlocker);
                var layerTransform = LayerMap[target].RectTransform;
                if (instance.Layer != target || go.Transform.Parent != layerTransform)
                {
                    instance.Layer = target;
                    go.Transform.SetParent(layerTransform, true);
                }

                // A reopened popup comes to the front of its layer.
                go.Transform.SetAsLastSibling();
                OpenOnLayer(instance, data, target);
                return instance;
            }
        }

        ShowBlocker(target, showClickBlocker);
        var copy = template.Instantiate(LayerMap[target].RectTransform);
        var popup = copy.GetComponent<IPopup>();
        if (popup is null)
        {
            Destroy(copy);
            throw new InvalidOperationException($"The popup template '{template.Name}' has no popup component on its root.");
        }

        if (instances is null)
        {
            instances = new List<IPopup>();
            Instances[template] = instances;
        }

        instances.Add(popup);
        OpenOnLayer(popup, data, target);
        return popup;
    }

    public void CloseAllPopups(int layer) => throw new NotImplementedException("Closing the popups of one layer is not supported.");

    /// <summary>Asks every popup that was open when the call began to close, oldest first.</summary>
    public void CloseAllPopups()
    {
        foreach (var popup in Opened.ToArray())
        {
            if (Opened.Contains(popup))
            {
                popup.OnClickClose();
            }
        }
    }

    public void CloseCurrentPopup() => CurrentPopup?.OnClickClose();

    public void ClosePopup(IPopup instance) => instance?.OnClickClose();

    /// <summary>Removes the popup from the open ones and destroys it; its template keeps the record.</summary>
    public void DestroyPopup(IPopup instance)
    {
        if (instance is null)
        {
            return;
        }

        Opened.Remove(instance);
        if (CurrentPopup == instance)
        {
            CurrentPopup = null;
        }

        Destroy(instance.GameObject);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape) && CurrentPopup is not null)
        {
            CurrentPopup.OnClickClose();
        }
    }

    private int HighestOpenLayer()
    {
        int highest = 0;
        bool any = false;
        foreach (var p in Opened)
        {
            int l = p.Layer ?? 0;
            highest = any ? Math.Max(highest, l) : l;
            any = true;
        }

        return any ? highest : 0;
    }

    private void OpenOnLayer(IPopup popup, IPopupData? data, int layer)
    {
        popup.EventClose -= OnPopupClose;
        popup.EventClose += OnPopupClose;
        Opened.Add(popup);
        popup.Layer = layer;
        CurrentPopup = popup;
        popup.GameObject.SetActive(true);
        popup.OnOpen(data);
        EventPopupOpened?.Invoke(popup);
    }

    /// <summary>The handler of every popup's close event.</summary>
    private void OnPopupClose(IPopup popup)
    {
        CurrentPopup = null;
        if (popup.GameObject.IsAlive())
        {
            popup.GameObject.SetActive(false);
        }

        _maxLayer = 0;
        bool sameLayer = false;
        var opened = Opened;
        for (int i = opened.Count - 1; i >= 0; i--)
        {
            var other = opened[i];
            if (other == popup)
            {
                opened.RemoveAt(i);
                continue;
            }

            if (other.Layer is int l && l >= _maxLayer)
            {
                // Walking from the newest, so of several on the highest layer the oldest ends up in front.
                CurrentPopup = other;
                _maxLayer = l;
            }

            if (other.Layer == popup.Layer)
            {
                sameLayer = true;
            }
        }

        if (!sameLayer && popup.Layer is int closedLayer)
        {
            HideBlocker(closedLayer);
        }

        EventPopupClosed?.Invoke(popup);
    }

    private void ShowBlocker(int layer, bool wanted)
    {
        if (LayerMap.TryGetValue(layer, out var existing) && existing.IsAlive())
        {
            if (wanted && existing.Blocker is not null)
            {
                existing.Blocker.SetActive(true);
            }

            return;
        }

        CreateLayer(layer, wanted);
    }

    private void HideBlocker(int layer)
    {
        if (LayerMap.TryGetValue(layer, out var existing) && existing.IsAlive())
        {
            existing.Blocker?.SetActive(false);
            return;
        }

        CreateLayer(layer, false);
    }

    private PopupLayer CreateLayer(int layer, bool blockerShown)
    {
        var root = PopupRoot ?? RectTransform;
        var go = new GameObject("Layer" + layer.ToString("00", CultureInfo.InvariantCulture), root.GameObject);
        go.Transform.Stretch();
        go.Transform.SetSiblingIndex(layer);
        // Layers created out of order still draw in number order.
        foreach (var kv in LayerMap)
        {
            if (kv.Key > layer && kv.Value.IsAlive() && kv.Value.Transform.Parent == root)
            {
                int index = kv.Value.Transform.GetSiblingIndex();
                if (index < go.Transform.GetSiblingIndex())
                {
                    go.Transform.SetSiblingIndex(index);
                }
            }
        }

        if (UseCanvasSorting && layer > 1)
        {
            var canvas = go.AddComponent<Canvas>();
            canvas.OverrideSorting = true;
            canvas.SortingOrder = (_mainCanvas?.SortingOrder ?? 0) + layer - 1;
        }

        var popupLayer = go.AddComponent<PopupLayer>();
        popupLayer.Blocker = NewBlocker(go.Transform);
        popupLayer.Blocker.SetActive(blockerShown);
        LayerMap[layer] = popupLayer;
        return popupLayer;
    }

    private GameObject NewBlocker(RectTransform layer)
    {
        GameObject blocker;
        if (LayerBlockerTemplate is not null)
        {
            blocker = LayerBlockerTemplate.Instantiate(layer);
        }
        else
        {
            // Without a template the blocker is an invisible rectangle that still takes the taps.
            blocker = new GameObject("Blocker", layer.GameObject);
            blocker.AddComponent<Image>().Color = Color.Clear;
        }

        blocker.Transform.Stretch();
        blocker.Transform.SetAsFirstSibling();
        return blocker;
    }
}
