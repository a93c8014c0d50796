/*
 * Shows one day's reward and whether it can be pressed, both decided by AttendManager. The
 * manager's Init fills the cell, its day check then calls Disable, OnHighLight or ButtonDisable,
 * and a claim calls Disable. The id and bonus are kept so that the gold amount can be worked out
 * anew from the best stage whenever the popup is shown.
 */
using Game.Foundation.Resources;
using Platform;
using Platform.UI;

namespace Game.Progression.Attendance;

/// <summary>One day cell of the attendance popup: its title, reward icon and amount, today's highlight and the cover of a past cell.</summary>
public sealed class AttendUI : Component
{
    public UIText? _title;
    public UIText? _amount;
    public Button? btn;
    public Node? disableImage;
    public Node? _highLightEffect;
    public UIImage? icon;
    public string id = "";
    /// <summary>
    /// The factor applied to the best stage's gold; 0 for other reward keys.
    /// </summary>
    public float bonus;

    public void Init(string title, string amount, string key)
    {
        id = key;
        if (_title is not null)
        {
            _title.Text = title;
        }

        SetAmount(amount);
        if (icon is not null)
        {
            icon.Sprite = key switch
            {
                "gold" => SpriteCollector.GetInstance?.GetUISprite("gold0"),
                "gem" => SpriteCollector.GetInstance?.GetUISprite("jem0"),
                "auto" => SpriteCollector.GetInstance?.GetUISprite("auto"),
                "token" => SpriteCollector.GetInstance?.GetUISprite("token"),
                _ => null,
            };
        }
    }

    public void SetAmount(string amount)
    {
        if (_amount is not null)
        {
            _amount.Text = amount;
        }
    }

    public void SetBonus(float f) => bonus = f;

    public float GetBonus() => bonus;

    /// <summary>A past cell: covered, not claimable.</summary>
    public void Disable()
    {
        disableImage?.SetActive(true);
        _highLightEffect?.SetActive(false);
        if (btn is not null)
        {
            btn.Interactable = false;
        }
    }

    public void OnHighLight()
    {
        _highLightEffect?.SetActive(true);
        if (btn is not null)
        {
            btn.Interactable = true;
        }
    }

    /// <summary>
    /// For a cell after the last claim that is not today's, either still to come or missed: with
    /// last claim 0 and today 2, cell 1 lands here. Unlike Disable it adds no cover.
    /// </summary>
    public void ButtonDisable()
    {
        _highLightEffect?.SetActive(false);
        if (btn is not null)
        {
            btn.Interactable = false;
        }
    }
}
