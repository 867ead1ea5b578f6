namespace Vellora.Game;

/// <summary>One band of the climb: from this height on, this many enemies take part, this much faster.</summary>
public sealed class TramoDeDificultad
{
    /// <summary>Height of the camera from which the band holds.</summary>
    public float altura;
    /// <summary>How many of the enemies, in scene order, are in play.</summary>
    public int enemigos;
    /// <summary>Each enemy's scene speed is multiplied by this.</summary>
    public float velocidad = 1f;
}
