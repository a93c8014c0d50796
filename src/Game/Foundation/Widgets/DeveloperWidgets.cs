#if DEVELOPER
using System.Globalization;
using Game.Foundation.App;
using Game.Foundation.Persistence;
using Platform.UI;
#endif
using Platform;

namespace Game.Foundation.Widgets;

#if DEVELOPER
/// <summary>Developer builds: shows a slider's value in the text on its node, for tuning by hand.</summary>
public sealed class GetValueUI : Component
{
    public UIText? text;
    public Slider? slider;
    private float _shown = float.NaN;

    protected override void OnStarted() => text = Node.GetComponent<UIText>();

    protected override void OnLateFrame()
    {
        // Only on a change: the same value formatted every frame would be a string a frame.
        if (text is null || slider is null || slider.Value.Equals(_shown))
        {
            return;
        }

        _shown = slider.Value;
        text.Text = _shown.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>Developer builds: erases the whole preference store when it starts, for a first-start test.</summary>
public sealed class PrefsEraser : Component
{
    protected override void OnStarted()
    {
        Log.Warning("PrefsEraser: the whole preference store is erased.");
        GameServices.Store.DeleteAll();
        // The mirror is the body of the next backup; it must not carry the erased pairs back.
        SaveManager.GetInstance?.saveData.Clear();
    }
}
#endif

/// <summary>A component that does nothing; a marker for scene objects.</summary>
public sealed class EmptyComponent : Component;
