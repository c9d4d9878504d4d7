global using Platform.Scenes;
global using Platform.Graphics;
global using Platform.Android;
global using Debug = Platform.Scenes.Debug;
global using Color = Platform.Graphics.Color;
global using Application = Platform.Android.Application;
global using MiravonHome.Frame;
global using MiravonHome.Store;
global using MiravonHome.Accounts;
