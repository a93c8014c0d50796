using System.Globalization;
using System.Numerics;
using Game.Battle.Flow;
using Platform;
using Platform.Backend;
using Platform.Tweening;
using Platform.UI;

namespace Game.Battle.Player;

/// <summary>
/// The weapon bar: one toggle per bomb kind (in <see cref="AttackType"/> order), the three stock
/// counters, the lock overlays of the special kinds and the shake of an empty stock.
/// </summary>
public sealed class Swipe : Component
{
    public const float SelectedScale = 1f;
    public const float OtherScale = 0.8f;
    public const float ShakeSeconds = 0.3f;
    public const float ShakeStrength = 10f;
    public const float LockAlpha = 0.2f;
    public const float LockFadeSeconds = 2f;

    public GPlayer? player;
    public Toggle[] buttons = [];
    public UIText? _multiBulletTxt;
    public UIText? _infiBulletTxt;
    public UIText? _fireBulletTxt;

    /// <summary>Lock overlays of buttons 1 to 3.</summary>
    public UIImage[] DisableImage = [];

    public float duration = 0.2f;
    public Vector2[] buttonPos = [];
    public TweenHandle[] tweens = [];
    public ushort index;
    public float g_sensitive = 200f;

    private TweenHandle[] _fades = [];

    /// <summary>Counter of a special kind; other kinds have none.</summary>
    public void SetBulletText(AttackType type, int amount)
    {
        var text = type switch
        {
            AttackType.MULTI => _multiBulletTxt,
            AttackType.INFINITE => _infiBulletTxt,
            AttackType.FIRE => _fireBulletTxt,
            _ => null,
        };
        if (text is not null)
        {
            text.Text = amount.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Enlarges the chosen button, shrinks the others.</summary>
    public void ChangeUIScale(int index)
    {
        for (var i = 0; i < buttons.Length; i++)
        {
            Engine.Tweens.Scale(buttons[i].Transform, i == index ? SelectedScale : OtherScale, duration);
        }
    }

    /// <summary>An empty stock: the button shakes and comes back to its place; a running shake is finished first.</summary>
    public void ShakeBtn(int index)
    {
        if (index < 0 || index >= buttons.Length || index >= tweens.Length)
        {
            return;
        }

        if (tweens[index].IsActive)
        {
            tweens[index].Complete();
        }

        var rect = buttons[index].RectTransform;
        var home = buttonPos[index];
        tweens[index] = Engine.Tweens
            .Shake(rect.Node, () => rect.AnchoredPosition, v => rect.AnchoredPosition = v, ShakeSeconds, ShakeStrength, 10, 90f)
            .OnComplete(() => rect.AnchoredPosition = home);
    }

    /// <summary>Locks or unlocks the three special buttons; NORMAL stays as it is.</summary>
    public void DisableBtn(bool IsDisable)
    {
        for (var i = 0; i < DisableImage.Length && i + 1 < buttons.Length; i++)
        {
            var overlay = DisableImage[i];
            var button = buttons[i + 1];
            var image = button.TargetGraphic;
            overlay.Node.SetActive(IsDisable);
            _fades[2 * i].Kill();
            _fades[(2 * i) + 1].Kill();
            if (IsDisable)
            {
                _fades[2 * i] = Fade(overlay);
                if (image is not null)
                {
                    _fades[(2 * i) + 1] = Fade(image);
                }
            }
            else if (image is not null)
            {
                image.Color = Color.White;
            }

            button.Interactable = !IsDisable;
        }

        ChangeUIScale(0);
    }

    /// <summary>Switches touch input on the buttons' images on or off.</summary>
    public void ConRayCast(bool IsRaycast)
    {
        foreach (var b in buttons)
        {
            if (b.TargetGraphic is { } g)
            {
                g.RaycastTarget = IsRaycast;
            }
        }
    }

    public void ChangeSensitive(float tmp) => g_sensitive = Math.Clamp(tmp, 50f, 200f);

    protected override void OnCreated()
    {
        tweens = new TweenHandle[buttons.Length];
        buttonPos = new Vector2[buttons.Length];
        _fades = new TweenHandle[2 * DisableImage.Length];
        index = 0;
        for (var i = 0; i < buttons.Length; i++)
        {
            buttonPos[i] = buttons[i].RectTransform.AnchoredPosition;
            var kind = i;
            buttons[i].ValueChanged.Add(_ => player?.ChangeWeapon(kind));
        }

        if (buttons.Length > 0)
        {
            buttons[0].Transform.LocalScale = Vector2.One;
        }

        g_sensitive = 200f;
        ChangeUIScale(0);
    }

    private TweenHandle Fade(UIGraphic graphic)
    {
        var c = graphic.Color;
        var faded = new Color(c.R, c.G, c.B, (byte)MathF.Round(LockAlpha * 255f));
        return Engine.Tweens.To(graphic.Node, () => graphic.Color, v => graphic.Color = v, faded, LockFadeSeconds);
    }
}
