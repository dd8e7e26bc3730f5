/*
 * Checks the alpha helpers of a sprite renderer and of a particle system's start colour. Each test
 * sets a full colour on a component in the engine the class owns, changes the alpha alone, then
 * compares the whole colour, so a lost red, green or blue channel also fails.
 */
using ExtensionMethods;
using Kiva.Engine;
using Kiva.Module.Tests.Support;

namespace Kiva.Module.Tests.foundation.ext;

public sealed class ColorStructExtentionsTests : IDisposable
{
    private readonly ModuleTestEngine engine = new();

    public void Dispose() => engine.Dispose();

    [Fact]
    public void A_sprite_renderers_alpha_is_read_and_replaced_keeping_its_colour()
    {
        var sprite = new GameObject("tag").AddComponent<SpriteRenderer>();
        sprite.Color = new Color(0.2f, 0.4f, 0.6f, 1f);

        sprite.SetColorAlpha(0.25f);

        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), sprite.Color);
        Assert.Equal(0.25f, sprite.GetColorAlpha());
    }

    [Fact]
    public void A_particle_systems_start_alpha_is_written_back_as_one_constant_colour_the_next_particles_take()
    {
        var sparks = new GameObject("sparks").AddComponent<ParticleSystem>();
        sparks.PlayOnAwake = false;
        sparks.FadeOut = false;
        sparks.StartColor = new Color(1f, 0.8f, 0.1f, 1f);

        sparks.SetStartColorAlpha(0.4f);
        // Emission comes after the change because the last assertion looks at the colours of
        // particles born with the 0.4 alpha.
        sparks.Emit(3);

        Assert.Equal(0.4f, sparks.GetStartColorAlpha());
        Assert.Equal(new Color(1f, 0.8f, 0.1f, 0.4f), sparks.StartColor);
        Assert.All(sparks.ParticleColors, c => Assert.Equal(sparks.StartColor, c));
    }
}
