// The product's global usings are compiled in as well (linked in the project file); these are the showcase's own.
global using MiravonHome.Showcase.Accounts.UpdateDemo;
global using MiravonHome.Showcase.Cardio;
global using MiravonHome.Showcase.ExerciseScreens;
global using MiravonHome.Showcase.ExerciseScreens.Widgets;
global using MiravonHome.Showcase.Frame;
global using MiravonHome.Showcase.Frame.ScreensDemo;
global using MiravonHome.Showcase.Home;
global using MiravonHome.Showcase.Media;
global using MiravonHome.Showcase.Results.ResultsDemo;
global using MiravonHome.Showcase.Results;
global using MiravonHome.Showcase.Sensors.SensorDemo;
