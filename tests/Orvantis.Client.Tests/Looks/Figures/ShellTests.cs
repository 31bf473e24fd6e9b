using Orvantis.Engine.Scene;
using Orvantis.Looks;
using Orvantis.PackBuilder.Samples;
using Xunit;

namespace Orvantis.Client.Tests.Looks.Figures;

public class ShellTests
{
    private static List<SceneObject> Armours(SceneObject shell) => shell.Children.Where(c => c.Name == LooksShell.Armour).ToList();

    [Fact]
    public void A_shell_comes_from_its_template_dressed_and_stands_up_on_its_first_frame()
    {
        using var r = new FigureRig();
        var parent = r.World.Create("place");
        parent.Transform.LocalPosition = new(5, 0, 0);
        var fig = LooksShell.Make(FigureRig.Shell, FigureRig.Red, parent.Transform)!;
        Assert.NotNull(fig);
        var shell = fig.Object;
        Assert.Equal((LooksShell.Shared, parent), (shell.Name, shell.Parent));
        Assert.Equal(["walk", "run"], fig.gaits.Select(g => g.name));
        Assert.False(fig.laid);
        r.Seconds(0.3);
        Assert.True(fig.laid);
        Assert.True(fig.anim!.IsPlaying("stand"));

        var body = shell.Find("body")!.Get<SkinnedMeshRenderer>()!;
        var armour = Assert.Single(Armours(shell)).Get<SkinnedMeshRenderer>()!;
        Assert.Equal(SampleFigures.BoneCount, body.BoneCount);
        Assert.Equal(body.Bones, armour.Bones);
        Assert.Equal("b3", body.GetBone(3)!.Object.Name);
        Assert.Same(shell.Transform, body.GetBone(3)!.Parent);
        Assert.Same(FigureRig.Red.SkinnedMesh(LooksStore.Dir(FigureRig.Red) + "_armour.asset"), armour.Mesh);
        Assert.Same(FigureRig.Red.Material(LooksStore.Dir(FigureRig.Red) + ".mat"), armour.Material);
        Assert.Equal(body.LocalBounds, armour.LocalBounds);

        // Walking bends the armour with the body: both follow the same bones.
        fig.Speed(2);
        r.Seconds(0.5);
        Assert.True(fig.anim.IsPlaying("walk"));
    }

    [Fact]
    public void Dressing_twice_leaves_exactly_one_armour_the_last_one()
    {
        using var r = new FigureRig();
        var fig = LooksShell.Make(FigureRig.Shell, null, null, r.World)!;
        var shell = fig.Object;
        Assert.Empty(Armours(shell));
        LooksShell.Dress(shell, FigureRig.Red);
        r.Seconds(0.1);
        LooksShell.Dress(shell, FigureRig.Blue);
        LooksShell.Dress(shell, FigureRig.Red);
        LooksShell.Dress(shell, FigureRig.Blue);
        r.Seconds(0.1);
        var armour = Assert.Single(Armours(shell));
        Assert.Same(FigureRig.Blue.Material(LooksStore.Dir(FigureRig.Blue) + ".mat"), armour.Get<SkinnedMeshRenderer>()!.Material);
    }

    [Fact]
    public void A_body_at_the_top_of_the_scene_keeps_its_armour_under_itself_and_leaves_others_alone()
    {
        using var r = new FigureRig();
        var stranger = r.World.Create(LooksShell.Armour);
        var fig = r.Walk();
        LooksShell.Dress(fig.Object, FigureRig.Red);
        LooksShell.Dress(fig.Object, FigureRig.Blue);
        r.Seconds(0.1);
        var armour = Assert.Single(Armours(fig.Object));
        Assert.Equal(fig.Object.Get<SkinnedMeshRenderer>()!.Bones, armour.Get<SkinnedMeshRenderer>()!.Bones);
        Assert.False(stranger.IsDestroyed);
    }

    [Fact]
    public void A_pack_without_the_shell_gives_none_and_a_bodiless_shell_is_not_dressed()
    {
        using var r = new FigureRig();
        Assert.Null(LooksShell.Make(FigureRig.Walker, FigureRig.Red, null, r.World));
        var bare = r.World.Create("bare");
        LooksShell.Dress(bare, FigureRig.Red);
        r.Seconds(0.1);
        Assert.Empty(bare.Children);
    }
}
