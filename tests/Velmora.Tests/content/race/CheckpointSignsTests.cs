/*
 * Checks that checkpoint texts can be read, by measuring the objects of a started race rather than
 * a rendered picture. One test compares each gate's sign with the arch mesh beside it for size,
 * width and brightness. The other looks for a nearly opaque image behind the opening hint.
 */
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;
using Velmora.State;
using Velmora.Tests.Support;

namespace Velmora.Tests.Content.Race;

/// <summary>What tells the player about checkpoints reads at a glance: the gates' signs and the opening hint.</summary>
public class CheckpointSignsTests : GameStateTest
{
    /// <summary>
    /// The weights add up to 1, so black gives 0 and white gives 1.
    /// </summary>
    private static float Luminance(Color c) => 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b;

    [Theory]
    [InlineData(RaceType.CheckPoint, 0)]
    [InlineData(RaceType.CheckPoint, 3)]
    [InlineData(RaceType.ChampionLeague, 1)]
    public void Every_gates_sign_is_large_in_a_colour_that_stands_out_from_the_banner_and_fits_it(RaceType mode, int level)
    {
        var r = GameRace.Start(mode, level);
        r.Step();
        var signs = r.World.ComponentsOf<TextMesh>().Cast<TextMesh>().Where(t => t.text.StartsWith("CHECKPOINT", StringComparison.Ordinal)).ToList();
        // Without this the loop below would pass on a race that has no signs.
        Assert.NotEmpty(signs);
        foreach (var sign in signs)
        {
            var arch = sign.transform.parent!.Find("Arch")!.gameObject.GetComponent<MeshRenderer>()!.mesh!;
            float banner = arch.BoundsMax.X - arch.BoundsMin.X;
            // A capital of 0.9 m reads at 50 m: 11 px high in a 720-px window with the chase camera's view.
            Assert.True(sign.characterSize >= 0.9f, $"'{sign.text}' capitals {sign.characterSize} m on a {banner} m banner");
            // Counts 0.9 of the character size as the width of each letter. Twelve letters at 0.9
            // m take 9.72 m, which needs a banner of at least 10.24 m.
            Assert.True(sign.text.Length * 0.9f * sign.characterSize <= 0.95f * banner, $"'{sign.text}' runs past its banner");
            // The difference is absolute, so a sign may be either lighter or darker than the
            // banner.
            Assert.True(Math.Abs(Luminance(sign.color) - Luminance(Velmora.Generation.Tracks.PropMeshes.GateGlow)) > 0.3f, $"'{sign.text}' does not stand out from the banner");
        }
    }

    [Fact]
    public void The_pass_every_checkpoint_hint_is_large_text_on_a_solid_panel_of_its_own()
    {
        var r = GameRace.Start(RaceType.CheckPoint, 0, autopilot: false);
        r.Step();
        var hint = r.World.Find("CheckPointHint")!;
        Assert.True(hint.activeInHierarchy);
        var text = hint.GetComponentsInChildren<Text>().Single(t => t.text == "PASS EVERY CHECKPOINT");
        Assert.True(text.fontSize >= 26, $"font {text.fontSize}");
        var textRect = text.GetComponent<RectTransform>()!.WorldRect;
        // A single image must contain the whole text rectangle; two that each cover half do not
        // count.
        var backing = hint.GetComponentsInChildren<Image>().Where(i => i.color.a >= 0.9f)
            .Select(i => i.GetComponent<RectTransform>()!.WorldRect)
            .Where(b => b.x <= textRect.x && b.y <= textRect.y && b.x + b.width >= textRect.x + textRect.width && b.y + b.height >= textRect.y + textRect.height);
        Assert.NotEmpty(backing);
    }
}
