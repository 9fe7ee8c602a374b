/*
 * Checks that a frame's update pass reaches each sibling once even when a node's own update
 * changes the list being walked. Probe counts its updates and then runs an optional action that
 * destroys it or inserts another node.
 */
using Tintabloom.Engine.Core;
using Tintabloom.Engine.Hosting;
using Tintabloom.Engine.UI;

namespace Tintabloom.Engine.Tests.UI;

public sealed class UpdateOrderTests
{
    private sealed class Probe(Action<Probe>? onUpdate = null) : Node
    {
        public int Updates;

        protected override void OnUpdate(FrameTime time)
        {
            Updates++;
            onUpdate?.Invoke(this);
        }
    }

    [Fact]
    public void Siblings_update_once_each_when_an_update_removes_or_adds_children()
    {
        var host = new HeadlessHost();
        var screen = host.Show(new TestScreen());
        var root = screen.Root;
        var a = new Probe();
        var added = new Probe();
        var remover = new Probe(p => p.Destroy());
        // The parent check makes the insertion happen once; index 0 shifts all the siblings
        // already in the list.
        var adder = new Probe(p => { if (added.Parent == null) root.Children.Insert(0, added); });
        var b = new Probe();
        var c = new Probe();
        foreach (var n in new Node[] { a, remover, b, adder, c }) root.Children.Add(n);
        host.Step();
        Assert.Equal([1, 1, 1, 1], new[] { a.Updates, b.Updates, adder.Updates, c.Updates });
        Assert.True(remover.IsDestroyed);
        host.Step();
        // A count of 1 for the added node shows that its updates began in the step after its
        // insertion.
        Assert.Equal([2, 2, 2, 2, 1], new[] { a.Updates, b.Updates, adder.Updates, c.Updates, added.Updates });
    }
}
