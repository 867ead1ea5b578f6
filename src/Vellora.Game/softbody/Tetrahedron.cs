namespace Molvex;

/// <summary>Four nodes of a soft body enclosing a volume.</summary>
public record struct Tetrahedron
{
    public int pA;
    public int pB;
    public int pC;
    public int pD;
    public float restVolume;
    public float volume;

    public Tetrahedron(int mp0, int mp1, int mp2, int mp3, float volume)
    {
        pA = mp0;
        pB = mp1;
        pC = mp2;
        pD = mp3;
        restVolume = volume;
        this.volume = volume;
    }
}
