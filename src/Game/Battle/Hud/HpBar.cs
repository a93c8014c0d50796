using System.Numerics;
using Game.Battle.Monsters;
using Platform;
using Platform.UI;

namespace Game.Battle.Hud;

/// <summary>
/// One pooled HP bar on the battle canvas. While shown it follows a world transform at an offset,
/// placed in the late-frame call so that it sits where its monster ended the frame. Its images
/// take no touches (the builder makes them so), so a bar never swallows a throw.
/// </summary>
public sealed class HpBar : UIComponent
{
    /// <summary>The filled image whose amount is the HP left.</summary>
    public UIImage? _image;

    public Transform? trs;
    public Vector2 _mOffSet;

    public float Amount => _image?.FillAmount ?? 0f;

    /// <summary>Shows the bar over tr, offset in world units.</summary>
    public void ImageOn(Transform tr, Vector2 offSet)
    {
        trs = tr;
        _mOffSet = offSet;
        Node.SetActive(true);
        Place();
    }

    public void SetAmount(float amount)
    {
        if (_image is not null)
        {
            _image.FillAmount = amount;
        }
    }

    /// <summary>Hides the bar and tells the followed object, which then forgets it.</summary>
    public void ImageOff()
    {
        Node.SetActive(false);
        if (trs is { } tr && !tr.Node.Destroyed)
        {
            Messages.Send(tr.Node, BattleMessages.HP_BAR_OFF);
        }
    }

    protected override void OnLateFrame()
    {
        if (trs is null || trs.Node.Destroyed)
        {
            // Nothing left to follow: a bar stuck at the last place would mislead.
            Node.SetActive(false);
            return;
        }

        Place();
    }

    private void Place()
    {
        if (trs is not { } tr)
        {
            return;
        }

        RectTransform.AnchoredPosition = Engine.Camera.WorldToCanvas(tr.Position + _mOffSet);
    }
}
