using System.Globalization;
using System.Numerics;
using Platform;
using Platform.UI;

namespace Game.Progression.Upgrades;

/// <summary>One row of the upgrade shop: level, current and next amount, price and what it raises.</summary>
public sealed class UpgradeUI : Component
{
    /// <summary>Height the price text's box is given whatever its width.</summary>
    public const float PRICE_TEXT_HEIGHT = 50f;

    public UIText? m_levelText;
    public UIText? m_priceText;
    public UIText? m_currentText;
    public UIText? m_bonusText;
    public UIText? m_effectText;

    /// <summary>Number format of the current and next amounts.</summary>
    public string Format = "F2";

    /// <summary>The row is bought with gems.</summary>
    public bool IsGem;

    public void SetText(int level, string price, float current, float bonus, string effectText)
    {
        SetText(level, price, current, bonus);
        if (m_effectText is not null)
        {
            m_effectText.Text = effectText;
        }
    }

    public void SetText(int level, string price, float current, float bonus)
    {
        if (m_levelText is not null)
        {
            m_levelText.Text = "Lv." + (level + 1).ToString(CultureInfo.InvariantCulture);
        }

        if (m_currentText is not null)
        {
            m_currentText.Text = current.ToString(Format, CultureInfo.InvariantCulture);
        }

        if (m_bonusText is not null)
        {
            m_bonusText.Text = bonus.ToString(Format, CultureInfo.InvariantCulture);
        }

        if (m_priceText is not null)
        {
            m_priceText.Text = price;
            m_priceText.RectTransform.SetSize(new Vector2(price.Length * m_priceText.FontSize, PRICE_TEXT_HEIGHT));
        }
    }
}
