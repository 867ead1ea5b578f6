using Vellora.Host;

namespace Vellora.Game;

/// <summary>The three kinds that never move by themselves: whatever carries them brings them back up.</summary>
public abstract class RecogibleFijo : RecogibleDePuntos
{
    protected override ref bool Cerrojo => ref Menu.sumandoEstrella;
    protected override IEnumerator<Wait> LiberarCerrojo(Menu menu) => menu.SumarPuntosEstrella();

    public override void OnFrameTick()
    {
        Girar();
        // re-armed out of sight, so it is collectable again when its carrier brings it back up
        if (MuyPorDebajo()) Mostrar(true);
    }

    protected virtual void Girar() { }
}
