using Platform;
using Platform.UI;

namespace Game.Foundation.Widgets;

/// <summary>A frame animation of a UI image: animation events pick the frame by index.</summary>
public sealed class UIAnimation : Component
{
    public Sprite?[]? _mSprites = [];

    /// <summary>The image on the same node, taken when the component is created.</summary>
    public UIImage? _mImage;

    /// <summary>Replaces the frame set; null stands for no frames (an empty slot).</summary>
    public void SetSprite(Sprite?[]? sValue) => _mSprites = sValue;

    /// <summary>Shows frame index; an empty frame or no frame set hides the image; an index outside the set changes nothing.</summary>
    public void ChangeSprite(int index)
    {
        if (_mImage is not { } image)
        {
            return;
        }

        if (_mSprites is null)
        {
            image.Enabled = false;
            return;
        }

        if (index < 0 || index >= _mSprites.Length)
        {
            return;
        }

        if (_mSprites[index] is { } sprite)
        {
            image.Enabled = true;
            image.Sprite = sprite;
        }
        else
        {
            image.Enabled = false;
        }
    }

    protected override void OnCreated() => _mImage ??= Node.GetComponent<UIImage>();
}
