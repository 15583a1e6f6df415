namespace Dinoscope.Game.Tests;

// Tests that touch class-wide game state (the preference store, selected gun, scenes, the trace and the log)
// share one collection, so they run one at a time, and after the others: a test outside it that writes the
// trace or the log, or reads the analytics settings, would land in a world test's listeners.
[CollectionDefinition("World", DisableParallelization = true)]
public class WorldCollection { }

// A test that weighs the whole heap runs after every other, alone: a test beside it, even one outside the
// world's state (a window test decoding its pictures), would move what it weighs.
[CollectionDefinition("Alone", DisableParallelization = true)]
public class AloneCollection { }
