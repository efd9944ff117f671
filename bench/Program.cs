using Tollipan.Bench;

// The bare program the cold start is measured against runs from this same executable.
if (args is [ColdStart.BARE_WINDOW_ARG]) return ColdStart.RunBareWindow();
return Runner.Run(args);
