// The headless scenes keep cross-scene state in static fields, as the game does (the language, the bound engine,
// the word table, the catch game's splash and compound), so every test class that does not say otherwise shares one
// collection and runs one at a time. A class that shares no state names a collection of its own ([Collection] with
// its class name) and runs beside it: the window tests (each its own process), the command line, pure data checks.
// A window test that works out its input in the headless scenes holds them (SharedStateGate.Hold) only while it
// does; a long window class is split so that each of its plays has a collection of its own.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]
