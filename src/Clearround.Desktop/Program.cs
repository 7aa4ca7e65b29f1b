using Clearround.Desktop;
using Clearround.Game;
using Clearround.Platform;

NativeHeap.Tune();
return Launcher.Run(args, new ClearroundGame(), options => new RaylibWindowHost(options));
