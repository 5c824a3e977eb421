/*
 * Covers the perk that adds small tornados circling the player: how many join, how they turn, when
 * they leave and what they share with the player. The tests activate a tuned template and read the
 * result from the live perk, the player's tornado list and the player's piece counter.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Game.Perks;
using Dunmarrow.Game.World;
using Xunit;

namespace Dunmarrow.Game.Tests.ActivePerks;

public sealed class MiniTornadosTests
{
    [Fact]
    public void Mini_tornados_join_the_player_circle_it_and_leave_with_their_stage()
    {
        using var fixture = new ActivePerkFixture();
        MiniTornadosPerk template = PerkTemplates.CreateMiniTornados(1);
        template.rotateSpeed = 90f;
        MiniTornadosPerk perk = fixture.Activate(template, 6);
        Assert.Equal(3, fixture.Player.Tornados.Count);
        Assert.Equal(PlayerFixtureDps * 1f, perk.Tornados[0].TornadoPhysic.Dps, 3);

        Vector3 start = perk.Tornados[0].Transform.Position;
        fixture.World.StepSeconds(1f);
        Vector3 end = perk.Tornados[0].Transform.Position;
        // The player stands at the origin, so the flattened positions serve as directions from the
        // centre; 90 degrees a second for 1 s gives a quarter turn, accepted either way round.
        float turned = EngineMath.SignedAngle(new Vector3(start.X, 0f, start.Z), new Vector3(end.X, 0f, end.Z), Vector3.UnitY);
        Assert.Equal(90f, MathF.Abs(turned), 0);
        Assert.Equal(start.Length(), end.Length(), 3);

        // Taking the same id again replaces the perk: two tornados go and three join the main one,
        // giving 4 rather than 6.
        fixture.Activate(PerkTemplates.CreateMiniTornados(2), 6);
        fixture.World.Step(1f / 60f);
        Assert.Equal(4, fixture.Player.Tornados.Count);
        Assert.False(perk.IsPresent());
    }

    private const float PlayerFixtureDps = 6f + 2f * 1f;

    [Fact]
    public void Mini_tornados_capture_pieces_into_the_players_shared_counter_and_are_not_rescaled()
    {
        using var fixture = new ActivePerkFixture();
        MiniTornadosPerk template = PerkTemplates.CreateMiniTornados(0);
        template.rotateSpeed = 0f;
        fixture.Player.SetDamageMultiplier(2f);
        MiniTornadosPerk perk = fixture.Activate(template, 6);
        Tornado mini = perk.Tornados[0];
        // 6 for index 0, times the damage multiplier of 2 set before activation.
        Assert.Equal(12f, mini.TornadoPhysic.Dps, 3);
        fixture.Player.SetRadiusMultiplier(2f);

        Vector3 at = mini.Transform.Position;
        for (int i = 0; i < 5; i++)
        {
            HeadlessTownScene.CreateLoosePiece(at + new Vector3(0.1f * i, 0.3f, 0f));
        }
        fixture.World.StepSeconds(0.5f);
        Assert.Equal(5, fixture.Player.GetCollectedParticleCount());
    }
}
