global using Platform.Ble;
global using Platform.Scenes;
