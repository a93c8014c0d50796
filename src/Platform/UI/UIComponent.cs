namespace Platform.UI;

/// <summary>A component of the UI: it lives on a node with a <see cref="RectTransform"/>, added when missing.</summary>
public abstract class UIComponent : Component
{
    private RectTransform? _rect;

    /// <summary>The node's RectTransform; one is added the first time it is asked for and missing.</summary>
    public RectTransform RectTransform
    {
        get
        {
            if (_rect is { Destroyed: false })
            {
                return _rect;
            }

            _rect = Node.GetComponent<RectTransform>();
            if (_rect is null)
            {
                _rect = Node.AddComponent<RectTransform>();
                ConfigureNewRect(_rect);
            }

            return _rect;
        }
    }

    /// <summary>The event system of the engine.</summary>
    public EventSystem UI => Engine.UI;

    protected internal override void OnCreated() => _ = RectTransform;

    /// <summary>Sets up a RectTransform this component had to add (a canvas fills its parent, for example).</summary>
    protected virtual void ConfigureNewRect(RectTransform rect)
    {
    }
}
