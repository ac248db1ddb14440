namespace Vornish.Engine;
