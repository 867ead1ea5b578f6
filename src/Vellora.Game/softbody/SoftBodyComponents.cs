/*
 * Registers the spring model and its skin updater, then has RegisterDevTools add the rest.
 */
using Molvex;

namespace Vellora.Game;

public static partial class GameComponents
{
    static partial void RegisterSoftBody(ComponentRegistry r)
    {
        r.Register<PhysXMassSpringModel>();
        r.Register<PhysXMeshUpdater>();
        RegisterDevTools(r);
    }
}
