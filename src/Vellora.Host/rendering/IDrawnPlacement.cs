using System.Numerics;

namespace Vellora.Host.Rendering;

/// <summary>
/// A component that places its object from bodies every frame (a camera following the ball): where the
/// object is drawn when the bodies it follows are drawn <c>stepFraction</c> of a step past their last
/// step (see <see cref="Clock.StepFraction"/>).
/// </summary>
public interface IDrawnPlacement
{
    Vector3 DrawnPosition(float stepFraction);
}
