namespace Vornish.Services;
