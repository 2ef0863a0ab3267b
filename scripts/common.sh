# Shared by ./run, ./test and ./bench, which source it from the top of the tree.

APP_PACKAGES=(
  libx11-6 libxext6 libxi6 libxcursor1 libxrandr2 libxss1 libudev1 libgl1 libasound2 libfontconfig1
  fonts-inter fonts-noto-cjk espeak-ng
  gstreamer1.0-plugins-base gstreamer1.0-plugins-good gstreamer1.0-plugins-bad gstreamer1.0-nice gstreamer1.0-libav
)
SIMULATOR_PACKAGES=(libgstrtspserver-1.0-0)
TEST_PACKAGES=(xvfb xdotool openbox dbus python3-dbusmock iproute2)

export DOTNET_NOLOGO=1 DOTNET_CLI_TELEMETRY_OPTOUT=1

# Installs those of the named Debian packages that are missing; asks for sudo only then.
install_packages() {
  if ! command -v apt-get >/dev/null; then
    echo "There is no apt here. Make sure that your system has its equivalents of: $*" >&2
    return
  fi
  local installed package missing=() as_root=()
  # A package counts as installed also when another provides it, as libasound2t64 does libasound2.
  installed=$(dpkg-query -W -f '${db:Status-Status} ${Package} ${Provides}\n' | grep '^installed ' | tr ' ,' '\n\n')
  for package; do
    grep -qxF "$package" <<<"$installed" || missing+=("$package")
  done
  ((${#missing[@]})) || return 0
  ((EUID == 0)) || as_root=(sudo)
  echo "Installing ${missing[*]}"
  "${as_root[@]}" apt-get update -qq
  "${as_root[@]}" env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
}

# Builds a project or the solution, and prints nothing unless that fails.
build() {
  if ! command -v dotnet >/dev/null; then
    echo "The .NET 10 SDK is needed, and there is no dotnet on the PATH." >&2
    return 1
  fi
  local output
  output=$(dotnet build "$1" --configuration Release --verbosity quiet 2>&1) || { echo "$output" >&2; return 1; }
}
