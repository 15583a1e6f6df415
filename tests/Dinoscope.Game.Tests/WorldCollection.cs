namespace Dinoscope.Game.Tests;

// Tests that touch class-wide game state (the preference store, selected gun, scenes) share one collection,
// so they run one at a time; the collection itself runs beside the tests that only start processes or use
// nothing class-wide, instead of waiting for all of them to finish.
[CollectionDefinition("World")]
public class WorldCollection { }

// A test that weighs the whole heap runs after every other, alone: a test beside it, even one outside the
// world's state (a window test decoding its pictures), would move what it weighs.
[CollectionDefinition("Alone", DisableParallelization = true)]
public class AloneCollection { }
