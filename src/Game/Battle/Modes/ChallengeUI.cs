using Game.Foundation.Widgets;
using Platform;
using Platform.UI;

namespace Game.Battle.Modes;

/// <summary>One entry of the challenge list: a run of five floors, locked, released or cleared.</summary>
public sealed class ChallengeUI : Component, IScrollItem
{
    public enum EState
    {
        CLEAR = 0,
        RELEASE = 1,
        NOTCLEAR = 2,
        LOCK = 3,
    }

    public EState m_State = EState.LOCK;
    public Node? _root;
    public UIImage? _lockImage;
    public UIText? _floorText;
    public UIText? _levelText;
    public Button? _enterBtn;

    /// <summary>Shown in the released state (the run to play next).</summary>
    public Node? _releaseMark;

    /// <summary>Shown in the cleared state.</summary>
    public Node? _clearMark;

    public int _myLevel;

    public void SetState(EState state)
    {
        switch (state)
        {
            case EState.LOCK:
                _lockImage?.Node.SetActive(true);
                break;
            case EState.CLEAR:
            case EState.RELEASE:
            case EState.NOTCLEAR:
                _lockImage?.Node.SetActive(false);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(state), state, "no such entry state");
        }

        m_State = state;
        _releaseMark?.SetActive(state == EState.RELEASE);
        _clearMark?.SetActive(state == EState.CLEAR);
    }

    public void SetFloorText(string text)
    {
        if (_floorText is not null)
        {
            _floorText.Text = text;
        }
    }

    public void SetLevelText(string text)
    {
        if (_levelText is not null)
        {
            _levelText.Text = text;
        }
    }

    public void SetMyLevel(int level) => _myLevel = level;

    /// <summary>The entry's button calls <paramref name="callBack"/> with its first floor; a locked run starts nothing.</summary>
    public void AddCallBack(Action<int> callBack) => _enterBtn?.Listeners.Add(() =>
    {
        if (m_State == EState.LOCK)
        {
            return;
        }

        callBack(_myLevel);
    });

    public void Hide() => _root?.SetActive(false);

    public void Show() => _root?.SetActive(true);
}
