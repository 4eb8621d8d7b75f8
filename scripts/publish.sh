#!/usr/bin/env bash
# Builds the folder and the archive a player installs:
#   scripts/publish.sh [RID] [--framework-dependent] [--no-archive] [--out DIR]
# RID is linux-x64 (the default) or win-x64. The result is DIR/ridgeline-VERSION-RID/ (DIR: dist/)
# and beside it ridgeline-VERSION-RID.tar.gz (Linux) or .zip (Windows). The build is
# self-contained (the .NET runtime ships in the folder) and compiled ahead of time (a ReadyToRun
# composite of the runtime and the game) for a quicker start; --framework-dependent leaves the
# runtime out, for when its packages cannot be had, and the player then needs the .NET 10 runtime.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd -P)
cd "$root"

rid=linux-x64
self_contained=true
archive=1
out=dist
while [ $# -gt 0 ]; do
  case "$1" in
    linux-x64|win-x64) rid=$1 ;;
    --framework-dependent) self_contained=false ;;
    --no-archive) archive=0 ;;
    --out) [ $# -ge 2 ] || { echo "--out needs a folder" >&2; exit 2; }; out=$2; shift ;;
    -h|--help) sed -n '2,8p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "Unknown argument $1: the RID is linux-x64 or win-x64 (try --help)" >&2; exit 2 ;;
  esac
  shift
done

project=src/Ridgeline.Desktop/Ridgeline.Desktop.csproj
version=$(dotnet msbuild "$project" -getProperty:Version -p:Configuration=Release)
[[ "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+ ]] || { echo "Could not read the version from Directory.Build.props (got \"$version\")" >&2; exit 1; }
name=ridgeline-$version-$rid
mkdir -p "$out"
out=$(cd "$out" && pwd -P)
folder=$out/$name
rm -rf "$folder" "$folder.tar.gz" "$folder.zip"

echo "Publishing Ridgeline $version for $rid (self-contained: $self_contained) into $folder"
# ReadyToRun only precompiles; the reflection the data loader, the cloner and the animation events
# rely on sees the same assemblies. Trimming is left off for that reason: it drops what only
# reflection reaches. One composite image of the runtime and the game starts faster still than
# each assembly compiled on its own, as calls across assemblies are compiled together.
# The icon is drawn by the game's own code: the host's build draws it, so a Windows folder made
# on Linux gets the same picture, and the .ico goes into the program file itself.
dotnet build src/Ridgeline.Desktop -c Release -v quiet -nologo >/dev/null
host_build=src/Ridgeline.Desktop/bin/Release/net10.0/Ridgeline.dll
icon_dir=$(mktemp -d)
trap 'rm -rf "$icon_dir"' EXIT
dotnet "$host_build" --write-icon "$icon_dir/ridgeline.ico"
publish=(dotnet publish "$project" -c Release -r "$rid" --self-contained "$self_contained" -o "$folder"
  -p:PublishReadyToRun=true -p:PublishReadyToRunComposite=true -p:SatelliteResourceLanguages=en -p:PublishReferencesDocumentationFiles=false
  -p:RidgelineIcon="$icon_dir/ridgeline.ico" -v quiet -nologo)
if ! "${publish[@]}"; then
  if [ "$self_contained" = true ]; then
    echo "The self-contained publish failed (above: usually the runtime pack Microsoft.NETCore.App.Runtime.$rid or" >&2
    echo "Microsoft.NETCore.App.Crossgen2 could not be restored). Run again with --framework-dependent for a" >&2
    echo "build that needs the .NET 10 runtime on the player's machine." >&2
  fi
  exit 1
fi

case "$rid" in
  win-*) program=$folder/Ridgeline.exe ;;
  *) program=$folder/Ridgeline ;;
esac
[ -f "$program" ] || { echo "The publish made no $program" >&2; exit 1; }

dotnet "$host_build" --write-icon "$folder/ridgeline.png"

if [ "$self_contained" = true ]; then
  runtime_note="This folder holds everything the game needs: no .NET or other runtime has to be installed."
else
  runtime_note="This build needs the .NET 10 runtime installed on the machine (dotnet-runtime-10.0)."
fi
sed -e "s/@VERSION@/$version/g" -e "s/@RUNTIME@/$runtime_note/" packaging/README.txt > "$folder/README.txt"
mkdir -p "$folder/licenses"
cp packaging/licenses/*.txt "$folder/licenses/"
if [ "$self_contained" = true ]; then
  # The runtime's own licence and notices, from the very runtime pack that was shipped.
  pack_version=$(sed -n -E "s/.*\"runtimepack\.Microsoft\.NETCore\.App\.Runtime\.$rid\/([^\"]+)\".*/\1/p" "$folder/Ridgeline.deps.json" | head -1)
  pack=${NUGET_PACKAGES:-$HOME/.nuget/packages}/microsoft.netcore.app.runtime.$rid/$pack_version
  [ -n "$pack_version" ] && [ -f "$pack/LICENSE.TXT" ] || { echo "Cannot find the runtime pack's licence under $pack" >&2; exit 1; }
  cp "$pack/LICENSE.TXT" "$folder/licenses/dotnet-runtime-LICENSE.txt"
  cp "$pack/THIRD-PARTY-NOTICES.TXT" "$folder/licenses/dotnet-runtime-THIRD-PARTY-NOTICES.txt"
fi
case "$rid" in
  linux-*)
    cp packaging/ridgeline.desktop "$folder/"
    cp scripts/install-desktop-entry.sh "$folder/"
    chmod +x "$folder/install-desktop-entry.sh" "$program"
    ;;
esac

if [ "$archive" = 1 ]; then
  case "$rid" in
    win-*) (cd "$out" && rm -f "$name.zip" && zip -qr -9 "$name.zip" "$name") && archive_path=$folder.zip ;;
    *) tar -C "$out" -czf "$folder.tar.gz" "$name" && archive_path=$folder.tar.gz ;;
  esac
  echo "Archive: $archive_path ($(du -h "$archive_path" | cut -f1))"
fi
echo "Folder:  $folder ($(du -sh "$folder" | cut -f1))"
