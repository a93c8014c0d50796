/*
 * Checks how SpriteCollector loads sprites and what its lookups return when nothing matches. Each
 * test gets a fresh collector that has lived through one frame, then calls the loader for the
 * group it needs, or plants item sprites itself. Lookups for UI sprites, allies, monsters, bullets
 * and items each have their own fallback, and the tests fix which one applies.
 */
using Game.Foundation.Resources;
using Platform;
using Support;

namespace Game.Tests.Foundation.Resources;

public sealed class SpriteCollectorTests : IDisposable
{
    private readonly GameFixture _game = new();
    private readonly SpriteCollector _sc;

    public SpriteCollectorTests()
    {
        _sc = _game.AddManager<SpriteCollector>();
        _game.Step();
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void UI_sprites_are_found_by_file_name_and_a_missing_one_is_logged()
    {
        _sc.Init();
        var gold = _sc.GetUISprite("gold0");
        Assert.NotNull(gold);
        Assert.Equal(100f, gold!.PixelsPerUnit);
        Assert.Equal(0.5f, gold.Pivot.X);

        var sink = new MemoryLogSink();
        using var _ = Log.AddSink(sink);
        Assert.Null(_sc.GetUISprite("no_such_sprite"));
        Assert.True(sink.Contains(LogLevel.Warning, "UI Dictionary Not Have : no_such_sprite"));
    }

    [Fact]
    public void Ally_textures_interleave_into_three_grades_and_other_grades_give_the_base_set()
    {
        _sc.FriendInit(2);
        var g0 = _sc.GetFriendSprite(1, 0);
        // Nine textures are dealt out in turn: grade g takes g, g + 3 and g + 6, so grade 1 gets
        // 1, 4 and 7.
        Assert.Equal(new[] { "0", "3", "6" }, g0.sprite.Select(s => s!.Name));
        Assert.Equal(new[] { "1", "4", "7" }, _sc.GetFriendSprite(1, 1).sprite.Select(s => s!.Name));
        Assert.Equal(new[] { "2", "5", "8" }, _sc.GetFriendSprite(1, 2).sprite.Select(s => s!.Name));
        // Grade 3 does not exist and returns the very same array as grade 0.
        Assert.Same(g0, _sc.GetFriendSprite(1, 3));
        Assert.Equal(70f, g0.sprite[0]!.PixelsPerUnit);
    }

    [Fact]
    public void Out_of_range_lookups_fall_back_instead_of_failing()
    {
        // Two kinds and two bullets make 0 and 1 the valid indexes. Index 7 yields the shared
        // empty array, while bullet 9 yields bullet 0.
        _sc.LoadBattleSprites(monsterKinds: 2, bulletCount: 2);
        Assert.Same(SpriteArray.Empty, _sc.GetMonsterSprite(7));
        Assert.Same(SpriteArray.Empty, _sc.GetFriendSprite(-1, 0));
        Assert.Same(_sc.GetMonsterBullet(0), _sc.GetMonsterBullet(9));
        Assert.Equal(6, _sc.GetMonsterSprite(1).sprite.Length);
    }

    [Fact]
    public void A_missing_item_sprite_falls_back_to_its_socket_default()
    {
        var top = Sprite.FromTexture(_game.Engine.Resources.LoadTexture("Sprites/UI/gold0")!);
        var other = Sprite.FromTexture(_game.Engine.Resources.LoadTexture("Sprites/UI/jem0")!);
        _sc._itemSprites[40] = top;
        _sc._itemSprites[1] = other;
        // Socket 1 leads to item 40. Other sockets have no default, and the lookup then ends at
        // item 1, as the socket 5 case shows.
        _sc.SocketDefaultIndex = socket => socket == 1 ? 40 : null;

        Assert.Same(top, _sc.GetItemSprite(999, 1));
        Assert.Same(other, _sc.GetItemSprite(999, 5));
    }
}
