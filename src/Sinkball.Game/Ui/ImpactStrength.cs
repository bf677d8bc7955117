/*
 * Grades a vibration's strength; the vibration button passes Medium to AudioManager.Taptic.
 */
namespace Sinkball.Game.Ui;

public enum ImpactStrength
{
    Light,
    Medium,
    Heavy,
}
