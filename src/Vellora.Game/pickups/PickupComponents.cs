namespace Vellora.Game;

public static partial class GameComponents
{
    static partial void RegisterPickups(ComponentRegistry r)
    {
        r.Register<CaballitoDeMar>();
        r.Register<ConchaPerla>();
        r.Register<EstrellaDeMar>();
        r.Register<Gema>();
        r.Register<Escudo>();
        r.Register<AnimacionEscudoReward>();
        r.Register<FormaDeRecogible>();
        // scenery movers and floating texts live in world/, but are registered here with the pickups they serve
        r.Register<MovimientoParedesFuera>();
        r.Register<MovimientoPinchos>();
        r.Register<PingPongMove>();
        r.Register<PuntosEmergentes>();
    }
}
