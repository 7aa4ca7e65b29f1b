using Clearround.Desktop;
using Clearround.Game;
using Clearround.Platform;

NativeHeap.Tune();
return Launcher.Run(args, new ClearroundGame { TrimNativeHeap = NativeHeap.Trim }, options => new RaylibWindowHost(options));
