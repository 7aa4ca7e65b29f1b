/*
 * Tunes the native heap first, then gives Launcher the game and a window factory.
 */
using Clearround.Desktop;
using Clearround.Game;
using Clearround.Platform;

StartUpTrace.Mark("Main");
NativeHeap.Tune();
return Launcher.Run(args, new ClearroundGame { TrimNativeHeap = NativeHeap.Trim, SoundDeviceExpected = RaylibWindowHost.MaySoundDeviceExist() }, options => new RaylibWindowHost(options));
