/*
 * Drives doors and signs through a running GameSession: a test spawns a mechanism, aims the
 * player's eye at it, presses a button or key, lets host time pass and then reads the hinge, the
 * panels or the sign text. Place is the usual way in and spawns through the build manager; the
 * saved-door test instantiates the template itself, because it must set the saved state before
 * time runs. The aim has to come before the use button, since the press names no target. Sessions
 * are created per test, so no placed object carries over.
 */
using Cubeyard.Engine.Animation;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Content.Templates;
using Cubeyard.Game.Shared;
using Cubeyard.Game.Tests.Support;
using Cubeyard.Game.Ui;
using Cubeyard.Game.World;

namespace Cubeyard.Game.Tests.World;

public class MechanismTests
{
    /// <summary>
    /// Spawns through the offline path, steps the game, then looks the mechanism up by type. Single
    /// throws when two of that type exist, so a test can place one door and one sign but not two
    /// doors. A build type other than Door is treated as a sign.
    /// </summary>
    private static Mechanism Place(GameSession game, BuildType type, Vector3 at)
    {
        game.build.SpawnBlockOfflineMod(type == BuildType.Door ? "MechanismDoor" : "MechanismSign", at, Quaternion.identity, type, 1);
        game.Step();
        return EngineObject.FindObjectsOfType<Mechanism>().Single(m => m.type == (type == BuildType.Door ? MechanismType.Door : MechanismType.Sign));
    }

    /// <summary>
    /// Local angle in degrees, so the rotation the door was placed with does not count towards the
    /// swing.
    /// </summary>
    private static float HingeAngle(Mechanism door) => door.transform.Find("Hinge")!.localEulerAngles.y;

    [Fact]
    public void The_use_button_opens_a_door_in_reach_and_closes_it_again_with_a_swing()
    {
        using var game = new GameSession();
        Mechanism door = Place(game, BuildType.Door, new Vector3(0, 0, -2));
        game.AimAt(new Vector3(0, 0.5f, -2f));
        GuiManager.Current!.UseMechanismButton();
        Assert.True(door.active);
        Assert.True(door.animator!.GetBoolValue());
        // The early sample tells a swing from a jump: after 0.2 s the hinge must be strictly on
        // its way, and only after 0.7 s in total at 90 degrees.
        game.host.StepSeconds(0.2f);
        float midway = HingeAngle(door);
        Assert.InRange(midway, 5f, 85f);
        game.host.StepSeconds(0.5f);
        Assert.Equal(90f, HingeAngle(door), 1);
        Assert.Equal(1, door.audio_source!.playCount);

        GuiManager.Current!.UseMechanismButton();
        Assert.False(door.active);
        // Closing gets the same 0.7 s that opening had in its two parts.
        game.host.StepSeconds(0.7f);
        Assert.Equal(0f, HingeAngle(door), 1);
    }

    [Fact]
    public void A_door_beyond_eight_units_is_not_used()
    {
        using var game = new GameSession();
        Vector3 eye = game.eye.position;
        // Rounding gives a whole z between 6.9 and 7.9 units ahead of the eye. The aim point also
        // differs in height, so the distance is asserted below 8 before the button is pressed;
        // otherwise the near half of the test could fail for the wrong reason.
        Mechanism near = Place(game, BuildType.Door, new Vector3(0, 0, MathF.Round(eye.z + 7.4f)));
        game.AimAt(near.transform.position + new Vector3(0, 0.5f, 0));
        Assert.True(Vector3.Distance(game.eye.position, near.transform.position + new Vector3(0, 0.5f, 0)) < 8f);
        GuiManager.Current!.UseMechanismButton();
        Assert.True(near.active);

        // The door lies towards positive z, so two units back raise the z distance to between 8.9
        // and 9.9, past the reach of eight.
        game.MoveTo(game.player.transform.position + new Vector3(0, 0, -2f));
        game.AimAt(near.transform.position + new Vector3(0, 0.5f, 0));
        GuiManager.Current!.UseMechanismButton();
        // A use that got through would have toggled the door shut, so still being open shows that
        // the press was ignored.
        Assert.True(near.active);
    }

    [Fact]
    public void A_door_set_open_by_a_save_starts_open()
    {
        using var game = new GameSession();
        // Instantiated without Place, because Place steps the game and save_active has to be set
        // before the door's first step.
        GameObject go = EngineObject.Instantiate(Cubeyard.Engine.Templates.Resources.Load(MechanismTemplates.DoorPath)!, new Vector3(2, 0, 0), Quaternion.identity);
        go.GetComponent<Mechanism>()!.save_active = true;
        game.host.StepSeconds(0.8f);
        Assert.True(go.GetComponent<Mechanism>()!.active);
        Assert.Equal(90f, go.transform.Find("Hinge")!.localEulerAngles.y, 1);
    }

    [Fact]
    public void Looking_at_a_door_shows_the_use_button_and_looking_away_hides_it()
    {
        using var game = new GameSession();
        Place(game, BuildType.Door, new Vector3(0, 0, -2));
        GuiManager gui = GuiManager.Current!;
        game.AimAt(new Vector3(0, 0.5f, -2f));
        game.host.StepSeconds(0.3f);
        Assert.True(gui.mechanism_button!.activeSelf);
        Assert.False(gui.plate_settings_panel!.activeSelf);
        game.Tap("Use");
        Assert.True(EngineObject.FindObjectsOfType<Mechanism>().Single().active, "the use key opens the door the button is shown for");
        // Twenty up for one forward is almost straight overhead, which takes the door out of the
        // line of sight.
        game.AimAt(game.eye.position + new Vector3(0, 20, 1));
        game.host.StepSeconds(0.3f);
        Assert.False(gui.mechanism_button.activeSelf);
    }

    [Fact]
    public void Looking_at_a_vehicle_shows_the_sit_button()
    {
        using var game = new GameSession();
        // A bare object with only the tag and a collider, so the sit button must depend on nothing
        // else a vehicle may carry.
        var car = new GameObject("Car") { tag = "Vehicle" };
        car.transform.position = new Vector3(0, 0.5f, -2f);
        car.AddComponent<Cubeyard.Engine.Physics.BoxCollider>().size = new Vector3(2, 2, 1);
        game.AimAt(car.transform.position);
        game.host.StepSeconds(0.3f);
        Assert.True(GuiManager.Current!.sit_down_button!.activeSelf);
        Assert.Equal("Sit  [F]", GuiManager.Current!.sit_down_button!.GetComponentInChildren<Cubeyard.Engine.UI.Text>()!.text);
        Assert.False(GuiManager.Current!.mechanism_button!.activeSelf);
    }

    [Fact]
    public void A_sign_looked_at_takes_the_text_and_colour_of_the_sign_panel()
    {
        using var game = new GameSession();
        Mechanism sign = Place(game, BuildType.Sign, new Vector3(0, 0, -2));
        GuiManager gui = GuiManager.Current!;
        game.AimAt(new Vector3(0, 0.85f, -2f));
        game.host.StepSeconds(0.3f);
        Assert.True(gui.plate_settings_panel!.activeSelf);
        // The panel setters below take no sign as an argument, so the manager's current mechanism
        // must be this sign before they are called.
        Assert.Same(sign, MechanismManager.Current!.current_mechanism);

        gui.SetSignText("Town hall");
        // An empty text must leave the earlier one standing; the two "Town hall" checks fail if it
        // clears the sign.
        gui.SetSignText("");
        gui.SetSingColor(3);
        Assert.Equal("Town hall", sign.sign_text);
        Assert.Equal("Town hall", sign.sign!.text);
        Assert.Equal(3, sign.sign_color);
        Assert.Equal(MechanismTemplates.SignColors[3], sign.panel!.color);
    }

    [Theory]
    [InlineData("Welcome to Cubeyard")]
    [InlineData("Town hall: open from dawn, closed at nine")]
    [InlineData("Supercalifragilisticexpialidocious hall")]
    [InlineData("Inn")]
    public void A_sign_shows_its_whole_text_wrapped_and_shrunk_to_fit_the_plate(string words)
    {
        using var game = new GameSession();
        Mechanism sign = Place(game, BuildType.Sign, new Vector3(0, 0, -2));
        // Cuts to 40 characters, with Math.Min keeping the range inside shorter texts. The
        // opening-hours sentence has 41 and loses its last "e"; the one with the very long word
        // has 39 and stays whole.
        sign.SetSignText(words[..Math.Min(words.Length, 40)]);
        game.Step();
        Text text = sign.sign!;
        TextLayout layout = text.GetLayout();
        Rect plate = text.rectTransform.rect;
        // Equal counts mean that no laid-out line was dropped for lack of height.
        Assert.Equal(layout.lineList.Count, layout.visibleLineCount);
        Assert.True(layout.height <= plate.height && layout.width <= plate.width, $"{layout.width} x {layout.height} on a plate of {plate.width} x {plate.height}");
        // Wrapping may put line breaks where spaces were or inside a long word, so both are
        // removed before comparing; a lost letter still shows.
        Assert.Equal(words[..Math.Min(words.Length, 40)].Replace(" ", ""), layout.text.Replace(" ", "").Replace("\n", ""));
        // Only "Inn" is this short. It fits without shrinking and so must keep the full size of
        // 30.
        if (words.Length < 5) Assert.Equal(30f, layout.runList[0].size);
    }

    /// <summary>
    /// Index 7 is the highest entry reached: -3 is raised to 0, while 8 and 40 are lowered to 7.
    /// </summary>
    [Theory]
    [InlineData(-3, 0)]
    [InlineData(0, 0)]
    [InlineData(5, 5)]
    [InlineData(7, 7)]
    [InlineData(8, 7)]
    [InlineData(40, 7)]
    public void Sign_colour_indices_are_clamped_into_the_table(int index, int expected)
    {
        using var game = new GameSession();
        Assert.Equal(MechanismTemplates.SignColors[expected], MechanismManager.Current!.GetSignColor(index));
    }

    [Fact]
    public void Weapons_remove_a_door_without_a_break_effect()
    {
        using var game = new GameSession();
        Mechanism door = Place(game, BuildType.Door, new Vector3(0, 0, -3));
        game.hotbar.SetItem(0, 101);
        game.AimAt(new Vector3(0, 0.5f, -3f));
        game.host.Press("Fire");
        game.host.StepSeconds(1.3f);
        game.host.Release("Fire");
        game.Step();
        // The local still holds its reference, so this can be true only through the engine's own
        // == operator, which treats a destroyed object as null. Assert.Null would not use that
        // operator.
        Assert.True(door == null);
        Assert.Empty(EngineObject.FindObjectsOfType<DestoyBlockParticle>());
    }
}

internal static class AnimatorReading
{
    /// <summary>
    /// Reads the flag under the parameter name Mechanism itself declares, so the tests keep working
    /// if that name changes.
    /// </summary>
    public static bool GetBoolValue(this Animator animator) => animator.GetBool(Mechanism.OpenParameter);
}
