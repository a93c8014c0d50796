/*
 * Checks sending messages to the components of a node by method name. The nested components are
 * receivers that note what reaches them, and between them they cover private methods, a method
 * without parameters, a base type's method and several argument conversions. Setup puts two of
 * them on one node, so a single send can reach both. A message that no component takes, or an
 * argument that does not fit, shows up as an error in a log sink, not as an exception.
 */
using System.Numerics;
using Support;

namespace Platform.Tests;

public class MessageTests
{
    private sealed class Monster : Component
    {
        public List<string> Got { get; } = [];

        private void Hit(float damage) => Got.Add($"Hit {damage}");

        private void Die() => Got.Add("Die");

        public void SetEntity(int id) => Got.Add($"SetEntity {id}");

        public void Name(string s) => Got.Add($"Name {s}");

        public void Target(Transform t) => Got.Add($"Target {t.Node.Name}");

        public void Owner(Node n) => Got.Add($"Owner {n.Name}");
    }

    private sealed class Armour : Component
    {
        public int Hits;

        // No parameter: takes the message and ignores the argument.
        private void Hit() => Hits++;
    }

    private class BossBase : Component
    {
        public float Taken;

        // Private in the base type: still a receiver of the derived type.
        private void HitWithoutBonus(float f) => Taken += f;
    }

    private sealed class Boss : BossBase
    {
    }

    private sealed class BossHead : Component
    {
    }

    /// <summary>
    /// The caller owns the returned fixture and has to dispose it, which is why the tests that call
    /// this put it in a using variable.
    /// </summary>
    private static (EngineFixture F, Node Node, Monster Monster, Armour Armour) Setup()
    {
        var f = new EngineFixture();
        Node node = null!;
        f.Load("Main", s =>
        {
            node = s.CreateNode("Ghost");
            node.AddComponent<Monster>();
            node.AddComponent<Armour>();
        });
        return (f, node, node.GetComponent<Monster>()!, node.GetComponent<Armour>()!);
    }

    [Fact]
    public void Every_receiver_on_the_node_gets_the_call_in_component_order_with_the_argument_converted()
    {
        var (f, node, monster, armour) = Setup();
        using var _ = f;
        var other = f.Scenes.Get("Main")!.CreateNode("Bomb");

        Messages.Send(node, "Hit", 12.5f);
        Messages.Send(node, "Hit", 3); // int reaches a float parameter
        Messages.Send(node, "Hit", (object)7); // boxed int too
        Messages.Send(node, "Die");
        Messages.Send(node, "SetEntity", 41);
        Messages.Send(node, "Name", "bat");
        Messages.Send(node, "Target", other); // a node reaches a Transform parameter
        Messages.Send(node, "Owner", other.Transform);

        // The argument arrives as the type the method asks for, so the ints 3 and 7 reach Hit as
        // floats, and a node and its Transform can stand in for each other.
        Assert.Equal(["Hit 12.5", "Hit 3", "Hit 7", "Die", "SetEntity 41", "Name bat", "Target Bomb", "Owner Bomb"], monster.Got);
        // Three of the eight sends were named Hit, and the armour counts each of them although the
        // monster took them too.
        Assert.Equal(3, armour.Hits);
    }

    [Fact]
    public void Inactive_nodes_and_disabled_components_receive_nothing()
    {
        var (f, node, monster, armour) = Setup();
        using var _ = f;

        armour.Enabled = false;
        Messages.Send(node, "Hit", 1f);
        node.SetActive(false);
        // The two sends carry different numbers, so the list shows which one got through: 1 while
        // just the armour was disabled, nothing once the node was inactive.
        Messages.Send(node, "Hit", 2f);

        Assert.Equal(["Hit 1"], monster.Got);
        Assert.Equal(0, armour.Hits);
    }

    [Fact]
    public void Required_message_without_receiver_logs_an_error_and_optional_one_stays_silent()
    {
        using var f = new EngineFixture();
        var sink = new MemoryLogSink();
        using var _s = Log.AddSink(sink);
        Node head = null!;
        f.Load("Main", s =>
        {
            head = s.CreateNode("Head");
            head.AddComponent<BossHead>();
        });

        // BossHead has no methods of its own, so neither name finds a receiver. The names differ
        // so that the log check for one cannot match the other.
        Messages.Send(head, "OptionalMsg9813", 1f);
        Assert.DoesNotContain(sink.Lines, l => l.Message.Contains("OptionalMsg9813", StringComparison.Ordinal));

        Messages.Send(head, "RequiredMsg9813", 1f, required: true);
        Assert.True(sink.Contains(LogLevel.Error, "RequiredMsg9813"));
    }

    [Fact]
    public void Private_methods_of_a_base_type_receive_and_a_wrong_argument_type_is_an_error()
    {
        using var f = new EngineFixture();
        var sink = new MemoryLogSink();
        using var _s = Log.AddSink(sink);
        Node node = null!;
        f.Load("Main", s =>
        {
            node = s.CreateNode("Boss");
            node.AddComponent<Boss>();
            node.AddComponent<Monster>();
        });

        // Reflection on a derived type does not list the private methods of its base, so the
        // lookup has to go through the base types itself.
        Messages.Send(node, "HitWithoutBonus", 4f, required: true);
        // A Vector2 cannot become the string that Name takes: the method is not called, Got stays
        // empty, and an error is logged.
        Messages.Send(node, "Name", new Vector2(1, 2));

        Assert.Equal(4f, node.GetComponent<Boss>()!.Taken);
        Assert.Empty(node.GetComponent<Monster>()!.Got);
        Assert.True(sink.Contains(LogLevel.Error, "does not fit"));
    }

    [Fact]
    public void Typed_sends_reach_float_parameters_from_floats_and_ints()
    {
        var (f, node, _, _) = Setup();
        using var _f = f;
        var boss = node.AddComponent<Boss>();

        Messages.Send(node, "HitWithoutBonus", 1.5f);
        Messages.Send(node, "HitWithoutBonus", 2);
        // This argument is a double, so that type has to reach the float parameter as well: 1.5 +
        // 2 + 0.5 = 4.
        Messages.Send(node, "HitWithoutBonus", 0.5);

        Assert.Equal(4f, boss.Taken);
    }
}
