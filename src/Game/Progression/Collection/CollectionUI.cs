using Platform;
using Platform.UI;

namespace Game.Progression.Collection;

/// <summary>
/// One collection card: the open face (picture, name) or the locked face (release condition) on the
/// front, the description on the back. Tapping an open card turns it over and counts as looking at it.
/// </summary>
public sealed class CollectionUI : Component
{
    public UIText? _nameText;
    public UIText? _descText;
    public UIText? _levelText;
    public Node? _unlockObj;
    public Node? _lockObj;
    public UIImage? _charcterImage;
    public int index;
    public Node? _front;
    public Node? _back;

    /// <summary>The picture's largest side; a larger picture is scaled down to it.</summary>
    public float maxPicture;

    /// <summary>The mark of an open card not looked at yet.</summary>
    public Node? _newMark;

    public bool IsLocked { get; private set; } = true;

    public void SetName(string name)
    {
        if (_nameText is not null)
        {
            _nameText.Text = name;
        }
    }

    public void SetDesc(string desc)
    {
        if (_descText is not null)
        {
            _descText.Text = desc;
        }
    }

    public void SetReleaseLevel(string level)
    {
        if (_levelText is not null)
        {
            _levelText.Text = level;
        }
    }

    /// <summary>The picture at its native size.</summary>
    public void SetImage(Sprite? spr)
    {
        if (_charcterImage is not null)
        {
            _charcterImage.Sprite = spr;
            _charcterImage.SetNativeSize();
            var size = _charcterImage.RectTransform.Size;
            var largest = MathF.Max(size.X, size.Y);
            var k = maxPicture > 0f && largest > maxPicture ? maxPicture / largest : 1f;
            _charcterImage.Node.Transform.LocalScale = new System.Numerics.Vector2(k);
        }
    }

    public void Lock()
    {
        IsLocked = true;
        _lockObj?.SetActive(true);
        _unlockObj?.SetActive(false);
        _newMark?.SetActive(false);
    }

    public void UnLock()
    {
        IsLocked = false;
        _lockObj?.SetActive(false);
        _unlockObj?.SetActive(true);
    }

    public void SetNew(bool on) => _newMark?.SetActive(on && !IsLocked);

    /// <summary>Front side up.</summary>
    public void Reset()
    {
        _front?.SetActive(true);
        _back?.SetActive(false);
    }

    /// <summary>The card's tap: an open card turns over and is looked at; a locked one stays as it is.</summary>
    public void Confirm()
    {
        if (IsLocked)
        {
            return;
        }

        var showBack = _back is { ActiveSelf: false };
        _front?.SetActive(!showBack);
        _back?.SetActive(showBack);
        CollectionManager.GetInstance?.Confirm(index);
    }
}
