using Vellora.Host.Media;

namespace Vellora.Host.UI;

/// <summary>What one button of a settings section does; the scene binding's target.</summary>
public sealed class SettingsRowAction : Component
{
    internal Action? Action;
    internal SoundSource? Click;

    public void Invoke()
    {
        Action?.Invoke();
        Click?.Play();
    }
}
