/*
 * Checks particle emission, lifetime, the particle cap, and where a particle lands on screen. Each
 * test creates its own player first, then an emitter through the Emitter helper, and moves the
 * particles by calling Simulate directly instead of running frames. The last test also builds a
 * draw list and reads the particle's quad back in pixels.
 */
using System.Numerics;
using Velmora.Engine.Tests.Infrastructure;

namespace Velmora.Engine.Tests.Particles;

public sealed class ParticleSystemTests
{
    [Fact]
    public void A_playing_system_emits_at_its_rate_and_particles_die_after_their_lifetime()
    {
        using var test = new TestPlayer();
        var system = Emitter(rate: 10, lifetime: 1);
        system.Play();

        // At 10 per second, 0.55 s is worth 5.5 particles, and only the 5 whole ones exist.
        system.Simulate(0.55f);
        Assert.Equal(5, system.ParticleCount);

        system.Stop();
        // Nothing new is emitted after Stop. After 0.5 s more the particles are still within their
        // 1 s life; 1.1 s after the stop the youngest is past it too.
        system.Simulate(0.5f);
        Assert.Equal(5, system.ParticleCount);
        system.Simulate(0.6f);
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsPlaying);
    }

    [Fact]
    public void A_system_that_does_not_loop_stops_after_its_duration_and_its_last_particle()
    {
        using var test = new TestPlayer();
        var system = Emitter(rate: 10, lifetime: 0.5f);
        system.Loop = false;
        system.Duration = 1f;
        system.Play();

        // 13 steps make 1.3 s: emission ended at 1 s, but particles born shortly before that live
        // until about 1.5 s, so the system still counts as playing.
        for (int i = 0; i < 13; i++)
            system.Simulate(0.1f);
        Assert.True(system.IsPlaying);
        Assert.False(system.IsEmitting);
        // At 1.9 s the last particle is gone, and the system stops by itself.
        for (int i = 0; i < 6; i++)
            system.Simulate(0.1f);

        Assert.False(system.IsPlaying);
        Assert.Equal(0, system.ParticleCount);
    }

    [Fact]
    public void Clear_removes_particles_and_the_cap_holds()
    {
        using var test = new TestPlayer();
        var system = Emitter(rate: 1000, lifetime: 5);
        system.MaxParticles = 30;
        system.Play();

        // The rate asks for 1000 particles in this second; the cap keeps 30.
        system.Simulate(1f);
        Assert.Equal(30, system.ParticleCount);

        system.Clear();
        Assert.Equal(0, system.ParticleCount);
        // Clear takes away the particles but does not stop the system.
        Assert.True(system.IsPlaying);
    }

    [Fact]
    public void Particles_move_along_the_emitter_s_up_and_are_drawn_by_the_camera()
    {
        using var test = new TestPlayer(200, 200);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        // With a rate of 0, the single particle from Emit is the only one drawn.
        var system = Emitter(rate: 0, lifetime: 10);
        system.SpreadAngle = 0;
        system.StartSpeed = 2;
        system.StartSize = 1;
        system.Emit(1);
        // One second at speed 2 with no spread carries the particle straight up to y = 2.
        system.Simulate(1f);

        var list = new DrawList();
        test.Player.Renderer.Build(list, 200, 200);

        // at (0, 2) in a 10-unit-tall view of 200 pixels: centre x 100, y 100 - 40 = 60, one unit = 20 pixels
        var xs = list.Vertices.ToArray().Select(v => v.Position.X);
        var ys = list.Vertices.ToArray().Select(v => v.Position.Y);
        // A size of one unit is 20 pixels, so the quad reaches 10 pixels to each side of its
        // centre at (100, 60).
        Assert.Equal(90f, xs.Min(), 2);
        Assert.Equal(110f, xs.Max(), 2);
        Assert.Equal(50f, ys.Min(), 2);
        Assert.Equal(70f, ys.Max(), 2);
    }

    private static ParticleSystem Emitter(float rate, float lifetime)
    {
        var system = new SceneObject("Particles").AddComponent<ParticleSystem>();
        // Stopped and emptied first, so the counts in a test come only from what that test does
        // next.
        system.Stop();
        system.Clear();
        system.EmissionRate = rate;
        system.StartLifetime = lifetime;
        return system;
    }
}
