namespace Kelo.Avatars;
