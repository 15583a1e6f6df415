"""The built game the tools play: DINOSCOPE_GAME when it names one, else a fresh Release build."""
import os, subprocess

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))


def game_dll():
    game = os.environ.get("DINOSCOPE_GAME")
    if game:
        return os.path.abspath(game)
    subprocess.run(["dotnet", "build", os.path.join(ROOT, "src", "Dinoscope.Desktop"), "-c", "Release", "-v", "q", "-nologo"],
                   check=True, stdout=subprocess.DEVNULL)
    return os.path.join(ROOT, "src", "Dinoscope.Desktop", "bin", "Release", "net10.0", "Dinoscope.dll")
