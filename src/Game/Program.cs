// Passes the command line to GameApp.Run and returns its result as the exit code.
return Game.GameApp.Run(args);
