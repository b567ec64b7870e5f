/*
 * Runs ButtonHeightTresor and CourseChangementCouleur on single objects in a stage scene, to pin
 * how stored preferences drive them. Each test writes its preferences, creates an object, attaches
 * the behaviour and runs frames before it reads the object's state. The name given to the object
 * matters for the first behaviour, which picks its flag by it.
 */
using Ombrel.App;
using Ombrel.Chest;
using Ombrel.Platform.Engine;
using Ombrel.Tests.Support;

namespace Ombrel.Tests.Chest;

public class ChestBehaviourTests
{
    /// <summary>
    /// Button2 and Image follow the same flag, so switching it off hides both.
    /// </summary>
    [Theory]
    [InlineData("Button", PrefKeys.ButtonHeightTresor)]
    [InlineData("Button2", PrefKeys.Button2HeightTresor)]
    [InlineData("Image", PrefKeys.Button2HeightTresor)]
    [InlineData("InputField", PrefKeys.InputHeightTresor)]
    public void Each_object_follows_its_flag_and_once_hidden_stays_hidden(string name, string flag)
    {
        var app = TestApp.Stage();
        app.Prefs.SetString(flag, "on");
        var obj = app.Engine.CurrentScene!.CreateObject(name);
        obj.AddBehaviour(new ButtonHeightTresor());
        app.Host.RunFrames(2);
        Assert.True(obj.ActiveSelf);

        app.Prefs.SetString(flag, "off");
        app.Host.RunFrame();
        Assert.False(obj.ActiveSelf);

        app.Prefs.SetString(flag, "on");
        app.Host.RunFrames(2);
        Assert.False(obj.ActiveSelf);
    }

    [Fact]
    public void An_object_of_another_name_is_hidden()
    {
        var app = TestApp.Stage();
        // With all three flags on, the name is the only reason left for hiding the object.
        foreach (var key in new[] { PrefKeys.ButtonHeightTresor, PrefKeys.Button2HeightTresor, PrefKeys.InputHeightTresor })
        {
            app.Prefs.SetString(key, "on");
        }

        var obj = app.Engine.CurrentScene!.CreateObject("Coffre");
        obj.AddBehaviour(new ButtonHeightTresor());
        app.Host.RunFrame();

        Assert.False(obj.ActiveSelf);
    }

    /// <summary>
    /// A null index leaves the preference unset and gives colour 0, as a stored 0 does. 10 and -1
    /// lie just outside the range 0 to 9; an expected -1 means that the material keeps its colour.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(0, 0)]
    [InlineData(4, 4)]
    [InlineData(9, 9)]
    [InlineData(10, -1)]
    [InlineData(-1, -1)]
    public void Colour_comes_from_the_index_among_ten(int? index, int expected)
    {
        var app = TestApp.Stage();
        if (index is { } i)
        {
            app.Prefs.SetInt(PrefKeys.CourseCouleurFond, i);
        }

        var obj = app.Engine.CurrentScene!.CreateObject("Socle");
        var untouched = Color4.FromRgb(0x123456);
        obj.Renderer = new MeshRenderer(Primitives.Box(), new Material { Color = untouched });
        obj.AddBehaviour(new CourseChangementCouleur(TresorScene.StandColours));
        app.Host.RunFrame();

        // Were two stand colours equal, a wrong index could pass the next check unnoticed.
        Assert.Equal(10, TresorScene.StandColours.Distinct().Count());
        Assert.Equal(expected < 0 ? untouched : TresorScene.StandColours[expected], obj.Renderer.Material.Color);
    }
}
