using System.Globalization;
using Game.Battle.Flow;
using Game.Foundation.Core;
using Game.Foundation.Persistence;
using Game.Foundation.Player;
using Game.Foundation.Resources;
using Platform;
using Platform.Particles;
using Platform.UI;

namespace Game.Battle.Modes;

/// <summary>
/// The root of the main scene's menus: the currency texts, the touch burst and button sounds, the
/// back key (closes the open panels, else asks to quit), the scene background by mode, and the
/// exit that saves and quits. Idle while a battle is loaded.
/// </summary>
public sealed class GameModeUI : SingleTon<GameModeUI>
{
    public const string CLOSE_TAG = "Btn_Close";
    public const string LEVEL_UP_TAG = "Btn_LevelUP";

    public SpriteRenderer? g_BackGround;
    public Sprite?[] g_SpriteArray_BackGrounds = [];
    public UIText? _goldText;
    public UIText? _gemText;
    public Node? exitPanel;
    public readonly List<Node> openedObjList = new();
    public ParticleSystem? _touchEmitter;

    // Scratch for CloseObj: hiding a panel takes it off the list while the walk goes on.
    private readonly List<Node> _closing = new();
    private BigInt _shownGold;
    private bool _goldShown;
    private int _shownGem = int.MinValue;

    /// <summary>The background of the current battle's mode; sprite 0 when there is no battle or no such sprite.</summary>
    public void BackGround()
    {
        var index = 0;
        try
        {
            index = (int)GameFrameWork.GetInstance!.g_CurrentMODE;
            if (index < 0 || index >= g_SpriteArray_BackGrounds.Length)
            {
                index = 0;
            }
        }
        catch (Exception)
        {
            index = 0;
        }

        BackGround(index);
    }

    public void BackGround(int i)
    {
        if (g_BackGround is null || i < 0 || i >= g_SpriteArray_BackGrounds.Length)
        {
            return;
        }

        g_BackGround.Sprite = g_SpriteArray_BackGrounds[i];
    }

    public void AddManage(Node panel)
    {
        if (!openedObjList.Contains(panel))
        {
            openedObjList.Add(panel);
        }
    }

    public void RemoveManage(Node panel) => openedObjList.Remove(panel);

    /// <summary>Hides every open panel; they leave the list as they hide.</summary>
    public void CloseObj()
    {
        _closing.Clear();
        _closing.AddRange(openedObjList);
        foreach (var panel in _closing)
        {
            if (!panel.Destroyed)
            {
                panel.SetActive(false);
            }
        }

        _closing.Clear();

        // A panel without the close component would never leave by itself.
        openedObjList.Clear();
    }

    public static void PlayBtnSfx(string? tag) =>
        SoundManager.GetInstance?.PlaySfx(tag switch
        {
            CLOSE_TAG => "esc",
            LEVEL_UP_TAG => "levelUp",
            _ => "button",
        });

    /// <summary>Saves everything and quits.</summary>
    public void Exit()
    {
        SaveManager.GetInstance?.RaiseSave();
        Engine.RequestQuit();
    }

    protected override void OnFrame()
    {
        if (GameFrameWork.GetInstance is not null)
        {
            return;
        }

        RefreshCurrencies();

        if (Input.PointerUp)
        {
            var point = Input.Pointer;
            if (_touchEmitter is not null)
            {
                _touchEmitter.Node.Transform.Position = Engine.Camera.CanvasToWorld(point);
                _touchEmitter.Stop(true, clear: true);
                _touchEmitter.Play();
            }

            if (Engine.UI.Raycast(point) is { } hit && SelectableOf(hit.Node) is { } control)
            {
                PlayBtnSfx(control.Node.Tag);
            }
        }

        if (Input.BackDown)
        {
            if (openedObjList.Count > 0)
            {
                CloseObj();
            }
            else
            {
                exitPanel?.SetActive(true);
            }
        }
    }

    private void RefreshCurrencies()
    {
        if (PlayerStat.GetInstance is not { } stat)
        {
            return;
        }

        // Only on change: the texts would otherwise be rebuilt every frame.
        if (_goldText is not null && (!_goldShown || stat.Gold != _shownGold))
        {
            _goldShown = true;
            _shownGold = stat.Gold;
            _goldText.Text = _shownGold.ToString();
        }

        if (_gemText is not null && stat.Gem != _shownGem)
        {
            _shownGem = stat.Gem;
            _gemText.Text = _shownGem.ToString(CultureInfo.InvariantCulture);
        }
    }

    private static Selectable? SelectableOf(Node node)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            if (n.GetComponent<Selectable>() is { } s)
            {
                return s.IsInteractable() ? s : null;
            }
        }

        return null;
    }
}
