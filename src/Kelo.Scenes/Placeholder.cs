namespace Kelo.Scenes;
