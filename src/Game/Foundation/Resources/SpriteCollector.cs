using Game.Foundation.Core;
using Platform;

namespace Game.Foundation.Resources;

/// <summary>The frames of one monster kind, or the three sprites of one ally at one grade.</summary>
public sealed class SpriteArray
{
    public static readonly SpriteArray Empty = new(0);

    public Sprite?[] sprite;

    public SpriteArray(int length)
    {
        sprite = new Sprite?[length];
    }
}

/// <summary>The one store of sprites that code looks up: UI by name, items, allies by grade, monsters, bullets.</summary>
public sealed class SpriteCollector : SingleTon<SpriteCollector>
{
    /// <summary>Where the game's textures live under the assets folder.</summary>
    public const string SpriteRoot = "Sprites/";
    public const float UiPixelsPerUnit = 100f;
    public const float FriendPixelsPerUnit = 70f;
    private const int FriendTextures = 9;

    public List<Sprite> _bulletSprites = new();
    public SpriteArray[] _monsterSprites = [];
    public SpriteArray[] _friendSprties = [];
    public SpriteArray[] _friendAdv1Sprties = [];
    public SpriteArray[] _friendAdv2Sprties = [];
    public readonly Dictionary<int, Sprite> _itemSprites = new();
    public readonly Dictionary<string, Sprite> _uiSprites = new();

    /// <summary>Socket default items' catalogue indexes; the item catalogue sets them when it loads.</summary>
    public Func<int, int?>? SocketDefaultIndex { get; set; }

    /// <summary>First start-up step: a sprite for every texture of the UI folder, by file name.</summary>
    public void Init()
    {
        var res = Engine.Resources;
        foreach (var name in res.ListAssets(SpriteRoot + "UI"))
        {
            if (res.LoadTexture(SpriteRoot + "UI/" + name) is { } texture)
            {
                _uiSprites[name] = Whole(texture, UiPixelsPerUnit, name);
            }
        }
    }

    /// <summary>Loads the three sprite sets of each ally kind from its nine textures (pose x 3 + grade).</summary>
    public void FriendInit(int friendTypeLength)
    {
        var res = Engine.Resources;
        _friendSprties = new SpriteArray[friendTypeLength];
        _friendAdv1Sprties = new SpriteArray[friendTypeLength];
        _friendAdv2Sprties = new SpriteArray[friendTypeLength];
        for (var i = 0; i < friendTypeLength; i++)
        {
            var folder = SpriteRoot + "Friend/" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);

            // File-name order, so the interleave of grades does not depend on the file system.
            var names = res.ListAssets(folder).OrderBy(n => n, StringComparer.Ordinal).ToList();
            if (names.Count != FriendTextures)
            {
                Log.Error($"ally kind {i}: expected {FriendTextures} textures in {folder}, found {names.Count}");
            }

            var grades = new[] { new SpriteArray(3), new SpriteArray(3), new SpriteArray(3) };
            for (var t = 0; t < Math.Min(names.Count, FriendTextures); t++)
            {
                if (res.LoadTexture(folder + "/" + names[t]) is { } texture)
                {
                    grades[t % 3].sprite[t / 3] = Whole(texture, FriendPixelsPerUnit, names[t]);
                }
            }

            _friendSprties[i] = grades[0];
            _friendAdv1Sprties[i] = grades[1];
            _friendAdv2Sprties[i] = grades[2];
        }
    }

    public Sprite? GetUISprite(string key)
    {
        if (_uiSprites.TryGetValue(key, out var sprite))
        {
            return sprite;
        }

        Log.Warning("UI Dictionary Not Have : " + key);
        return null;
    }

    public Sprite? GetMonsterBullet(int index)
    {
        if (index >= 0 && index < _bulletSprites.Count)
        {
            return _bulletSprites[index];
        }

        Log.Warning("인덱스 초과");
        return _bulletSprites.Count > 0 ? _bulletSprites[0] : null;
    }

    /// <summary>The frame set of a monster kind; an unknown kind logs and gives an empty set.</summary>
    public SpriteArray GetMonsterSprite(int index)
    {
        if (index >= 0 && index < _monsterSprites.Length && _monsterSprites[index] is { } set)
        {
            return set;
        }

        Log.Error("monster sprite set " + index.ToString(System.Globalization.CultureInfo.InvariantCulture) + " does not exist");
        return SpriteArray.Empty;
    }

    /// <summary>An ally kind's sprites at a grade (1 and 2 are the advancements; any other grade is the base).</summary>
    public SpriteArray GetFriendSprite(int index, int grade)
    {
        var sets = grade switch
        {
            1 => _friendAdv1Sprties,
            2 => _friendAdv2Sprties,
            _ => _friendSprties,
        };
        if (index >= 0 && index < sets.Length && sets[index] is { } set)
        {
            return set;
        }

        Log.Error("ally sprite set " + index.ToString(System.Globalization.CultureInfo.InvariantCulture) + " does not exist");
        return SpriteArray.Empty;
    }

    /// <summary>An item's sprite, else its socket's default item's, else item 1's.</summary>
    public Sprite? GetItemSprite(int index, int socket)
    {
        if (_itemSprites.TryGetValue(index, out var sprite))
        {
            return sprite;
        }

        var fallback = socket is >= 0 and <= 2 ? SocketDefaultIndex?.Invoke(socket) ?? 1 : 1;
        return _itemSprites.GetValueOrDefault(fallback);
    }

    // A sprite of the whole texture, pivot at the centre.
    private static Sprite Whole(Platform.Backend.ITexture texture, float pixelsPerUnit, string name) =>
        new(texture, new Platform.Backend.RectF(0, 0, texture.Width, texture.Height), new System.Numerics.Vector2(0.5f, 0.5f), pixelsPerUnit) { Name = name };

    /// <summary>Scene data: the monster frame sets and bullets, loaded by the scene builder.</summary>
    public void LoadBattleSprites(int monsterKinds, int bulletCount)
    {
        var res = Engine.Resources;
        _monsterSprites = new SpriteArray[monsterKinds];
        for (var k = 0; k < monsterKinds; k++)
        {
            var set = new SpriteArray(6);
            var folder = SpriteRoot + "Monster/" + k.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/";
            for (var f = 0; f < 6; f++)
            {
                set.sprite[f] = res.LoadSprite(folder + f.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }

            _monsterSprites[k] = set;
        }

        _bulletSprites.Clear();
        for (var b = 0; b < bulletCount; b++)
        {
            if (res.LoadSprite(SpriteRoot + "Bullet/" + b.ToString(System.Globalization.CultureInfo.InvariantCulture)) is { } s)
            {
                _bulletSprites.Add(s);
            }
        }
    }
}
