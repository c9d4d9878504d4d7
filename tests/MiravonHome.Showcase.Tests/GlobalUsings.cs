global using MiravonHome.Showcase;
global using MiravonHome.Showcase.Cardio;
global using MiravonHome.Showcase.ExerciseScreens;
global using MiravonHome.Showcase.Media;
global using MiravonHome.Showcase.Results.ResultsDemo;
global using MiravonHome.Devices;
