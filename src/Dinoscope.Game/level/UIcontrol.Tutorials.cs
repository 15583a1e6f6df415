namespace Dinoscope.Game.level;

public sealed partial class UIcontrol
{
    /// <summary>The lessons of level 1, when the scene carries them; each sets its own when it wakes in level 1.</summary>
    public Tutorial? _Tutorialref;
    public Controlstutorial? _controlstutorialref;
}
