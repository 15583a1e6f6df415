namespace Dinoscope.Game.Tests;

// Tests that touch class-wide game state (the preference store, selected gun, scenes) run one at a time.
[CollectionDefinition("World", DisableParallelization = true)]
public class WorldCollection { }
