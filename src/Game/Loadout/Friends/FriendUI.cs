/*
 * Drives one ally row: it copies the ally's data from FriendManager into labels, buttons and
 * pictures, and skips widgets that are not assigned. Init needs _mIndex and m_advUI set
 * beforehand; it wires the panels and then calls SelectAdv, which marks the held grade and ends in
 * SetText. Upgrades and advancements go through FriendManager, whose callbacks redraw the row on
 * success. LockSwitch works separately, but shares the level-up label with Init through IsRelease.
 */
using System.Globalization;
using System.Numerics;
using Game.Foundation.Resources;
using Game.Foundation.Widgets;
using Platform;
using Platform.Backend;
using Platform.UI;

namespace Game.Loadout.Friends;

/// <summary>
/// One ally row of the friends screens (both screens list the same row objects): figures, price,
/// level-up, equip, and the two advancement panels. Locked while the best stage is below the
/// ally's release stage.
/// </summary>
public sealed class FriendUI : Component, IScrollItem
{
    public const int ADV_TEXT_INDEX = 201;
    public const int EQUIP_TEXT_INDEX = 202;
    public const int INEQUIP_TEXT_INDEX = 203;
    public const int LEVELUP_TEXT_INDEX = 204;
    public const int LOCK_TEXT_INDEX = 22;

    public static readonly Color LockedTint = new(148, 148, 148, 255);
    public static readonly Vector2 LevelUpNamePos = new(0f, -16f);
    public static readonly Vector2 LockedNamePos = new(0f, 0f);

    public int _mIndex;
    public AdvanceUI[] m_advUI = [];
    public Node? m_advParent;
    public UIText? _nameText;
    public UIText? _levelText;
    public UIText? _atkInfoText;
    public UIText? _goldText;
    public UIText? _coolTimeText;
    public UIText? _descText;
    public UIText? _levelupNameText;
    public UIText? _advNameText;
    public UIText? _equipStateText;
    public Button? _upgradeBtn;
    public Button? _equipBtn;
    public Button? _advanceBtn;
    public UIImage? _mImage;
    public Node? root;
    public Node? lockObject;
    /// <summary>
    /// True while the row is locked, despite the name: LockSwitch stores its IsPass argument here.
    /// </summary>
    public bool IsRelease;
    /// <summary>
    /// Becomes true on the first LockSwitch call and stays true, so that call is applied even when
    /// it asks for the default unlocked state.
    /// </summary>
    public bool IsReleaseInit;

    /// <summary>
    /// Looked up afresh on each access, so the row follows the manager's current data; it is null
    /// while there is no manager.
    /// </summary>
    private FriendData? Data => FriendManager.GetInstance?.Data(_mIndex);

    /// <summary>Fills the row: names, labels, the panels' prices and the figures.</summary>
    public void Init()
    {
        if (Data is not { } data)
        {
            return;
        }

        // Array order matters: element 0 becomes the grade 1 panel and element 1 the grade 2
        // panel, both showing the same price.
        for (var k = 0; k < m_advUI.Length; k++)
        {
            m_advUI[k].Init(_mIndex, k + 1, this);
            m_advUI[k].SetGem(data.m_AdvPrice);
        }

        SetLabel(_nameText, FriendText.Name(_mIndex, 0));
        SetLabel(_advNameText, UIStringData.GetString(ADV_TEXT_INDEX));
        // A locked row keeps the stage requirement that LockSwitch wrote into this same label;
        // writing here regardless would erase it.
        if (!IsRelease)
        {
            SetLabel(_levelupNameText, UIStringData.GetString(LEVELUP_TEXT_INDEX));
        }

        // Starts as not equipped; FriendUIParent.OpenUI later corrects the label for the selected
        // slot through EquipCallBack.
        SetLabel(_equipStateText, UIStringData.GetString(EQUIP_TEXT_INDEX));
        // Also fills the figures, since SelectAdv ends with SetText. Grade 0 matches neither
        // panel, so both stay open for purchase.
        SelectAdv(data.m_grade);
        if (SpriteCollector.GetInstance?.GetFriendSprite(_mIndex, data.m_grade) is { sprite.Length: > 0 } set)
        {
            SetMainImage(set.sprite[0]);
        }
    }

    /// <summary>The figures of the current level and grade.</summary>
    public void SetText()
    {
        if (Data is not { } data)
        {
            return;
        }

        // The skill object is built anew for each refresh and must receive the data through
        // SetStat before its figures are read.
        var skill = FriendClass.Create(_mIndex);
        skill.SetStat(data);
        // The stored level counts from zero, so 0 is shown as Lv1.
        SetLabel(_levelText, "Lv" + (data.m_frinedLevel + 1).ToString(CultureInfo.InvariantCulture));
        SetLabel(_atkInfoText, skill.GetAttack().ToString("F0", CultureInfo.InvariantCulture) + " / " + skill.GetAttackSpeed().ToString(CultureInfo.InvariantCulture) + "s");
        var price = data.upPri.ToString();
        SetLabel(_goldText, price);
        // The width follows the digits, 14 units per character plus 14 spare: a price of 1500
        // gives 4 * 14 + 14 = 70.
        _goldText?.RectTransform.SetSize(new Vector2((price.Length * 14f) + 14f, 40f));
        SetLabel(_coolTimeText, skill.GetCoolTime().ToString("F1", CultureInfo.InvariantCulture));
        SetLabel(_descText, skill.GetDesc());
    }

    /// <summary>Marks the current grade on both panels, then the figures.</summary>
    public void SelectAdv(int grade)
    {
        foreach (var panel in m_advUI)
        {
            panel.SetActive(grade);
        }

        SetText();
    }

    /// <summary>The upgrade button.</summary>
    public void UpLevel() => FriendManager.GetInstance?.Upgrade(_mIndex, ok =>
    {
        // The figures are redrawn only once the manager reports success; a refused upgrade leaves
        // the row as it was.
        if (ok)
        {
            SetText();
        }
    });

    public void EquipCallBack(bool IsEquip) =>
        SetLabel(_equipStateText, UIStringData.GetString(IsEquip ? INEQUIP_TEXT_INDEX : EQUIP_TEXT_INDEX));

    /// <summary>True locks the row: buttons ignore touches and the stage needed shows.</summary>
    public void LockSwitch(bool IsPass)
    {
        // Skips repeated calls with an unchanged state, except the very first one, when the
        // widgets have not yet been brought in line with the flag.
        if (IsReleaseInit && IsRelease == IsPass)
        {
            return;
        }

        IsReleaseInit = true;
        IsRelease = IsPass;
        lockObject?.SetActive(IsPass);
        _goldText?.Node.SetActive(!IsPass);
        if (_advNameText is not null)
        {
            _advNameText.Enabled = !IsPass;
        }

        if (_equipStateText is not null)
        {
            _equipStateText.Enabled = !IsPass;
        }

        var tint = IsPass ? LockedTint : Color.White;
        foreach (var b in new[] { _equipBtn, _advanceBtn, _upgradeBtn })
        {
            if (b is null)
            {
                continue;
            }

            b.Interactable = !IsPass;
            // The upgrade button is disabled like the others but keeps its colour; only the equip
            // and advance graphics are greyed.
            if (b != _upgradeBtn && b.TargetGraphic is { } g)
            {
                g.Color = tint;
            }
        }

        // One label serves two purposes: locked, it sits at the origin and shows the required
        // stage followed by the lock text; unlocked, it moves down 16 units and shows the level-up
        // caption. Without data the stage falls back to 0.
        if (_levelupNameText is not null)
        {
            _levelupNameText.RectTransform.AnchoredPosition = IsPass ? LockedNamePos : LevelUpNamePos;
            var release = Data?.m_release_Level ?? 0;
            _levelupNameText.Text = IsPass
                ? release.ToString(CultureInfo.InvariantCulture) + UIStringData.GetString(LOCK_TEXT_INDEX)
                : UIStringData.GetString(LEVELUP_TEXT_INDEX);
        }
    }

    public void AdvClose() => m_advParent?.SetActive(false);

    /// <summary>Opens or closes the advancement panels (the advance button).</summary>
    public void AdvToggle()
    {
        if (m_advParent is { } p)
        {
            p.SetActive(!p.ActiveSelf);
        }
    }

    public void SetMainImage(Sprite? sprite)
    {
        if (_mImage is not null)
        {
            _mImage.Sprite = sprite;
        }
    }

    public void Hide() => root?.SetActive(false);

    public void Show() => root?.SetActive(true);

    private static void SetLabel(UIText? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }

    /// <summary>One advancement panel of a row: grade 1 or 2, with its picture, name, bonus and gem price.</summary>
    public sealed class AdvanceUI
    {
        /// <summary>Name of the gem icon on the buy button, hidden with the price.</summary>
        public const string GEM_ICON = "Gem";

        public UIText? m_advGem_Text;
        public UIText? m_advDesc_Text;
        public UIText? m_advName_Text;
        public UIImage? m_CharImage;
        public Button? m_adv_Btn;
        public FriendUI? myParent;
        public int m_grade;

        public void Init(int index, int grade, FriendUI myParentObj)
        {
            myParent = myParentObj;
            m_grade = grade;
            if (m_adv_Btn is { } button)
            {
                // Clearing first keeps a repeated Init from stacking listeners, which would make
                // one tap request the advancement several times.
                button.SceneListeners.Clear();
                button.SceneListeners.Add(() => FriendManager.GetInstance?.Advance(index, grade, ok =>
                {
                    if (ok)
                    {
                        // Goes through the row rather than this panel alone, because the other
                        // panel's held state and the row's figures change with the grade too.
                        myParentObj.SelectAdv(grade);
                    }
                }));
            }

            // Panels use the second sprite of the grade's set, while the row uses the first, so a
            // set with fewer than two leaves the picture unchanged.
            if (m_CharImage is not null && SpriteCollector.GetInstance?.GetFriendSprite(index, grade) is { sprite.Length: > 1 } set)
            {
                m_CharImage.Sprite = set.sprite[1];
            }

            if (m_advName_Text is not null)
            {
                m_advName_Text.Text = FriendText.Name(index, grade);
            }

            if (m_advDesc_Text is not null && FriendManager.GetInstance?.Data(index) is { } data)
            {
                var skill = FriendClass.Create(index);
                // The bonus text is computed from the ally's data as it stands when Init runs, so
                // SetStat has to come before GetAdv1 or GetAdv2.
                skill.SetStat(data);
                m_advDesc_Text.Text = grade == 1 ? skill.GetAdv1() : skill.GetAdv2();
            }
        }

        public void SetGem(int gem)
        {
            if (m_advGem_Text is not null)
            {
                m_advGem_Text.Text = gem.ToString(CultureInfo.InvariantCulture);
            }
        }

        /// <summary>The ally's current grade: its own panel shows it held (no button, no price).</summary>
        public void SetActive(int grade)
        {
            // Compares for equality, not order: with grade 2 held, panel 2 is closed while panel 1
            // has its button and price enabled.
            var held = grade == m_grade;
            if (m_adv_Btn is not null)
            {
                m_adv_Btn.Interactable = !held;
            }

            m_advGem_Text?.Node.SetActive(!held);
            // The icon is found by node name under the button, so renaming that node would leave
            // the icon visible on a held grade.
            m_adv_Btn?.Node.FindChild(GEM_ICON)?.SetActive(!held);
        }
    }
}
