namespace Kelo;
